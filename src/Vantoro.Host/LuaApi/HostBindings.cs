/*
 * Registers the host's classes, libraries and enumerations with a Lua state and keeps a table from
 * Lua name to .NET type. RegisterAll calls each binding's Register, which comes back through
 * Class, Library or Enumeration here; those pass the definition to the LuaState and then record
 * the type. FindType reads that table later, for example when a script names a component by its
 * Lua class. The table is static, so it is shared by every LuaState, while the definitions go to
 * the state passed in.
 */
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>
/// The registry of classes the scripts reach: every registration, base classes before the classes derived
/// from them, then the delegate kinds. Also remembers which type each Lua name stands for.
/// </summary>
public static class HostBindings
{
    /// <summary>
    /// Keys compare by ordinal, so case and any namespace prefix must match exactly.
    /// </summary>
    private static readonly Dictionary<string, Type> Types = new(StringComparer.Ordinal);

    /// <summary>
    /// Order matters: a class must come after its base, so a new binding goes below the binding of
    /// the class it derives from.
    /// </summary>
    public static void RegisterAll(LuaState lua)
    {
        ArgumentNullException.ThrowIfNull(lua);
        SystemTypeBinding.Register(lua);
        // Object comes before GameObject and Component, and Component before Transform and
        // Behaviour, because the later ones build on the earlier.
        ObjectBinding.Register(lua);
        GameObjectBinding.Register(lua);
        ComponentBinding.Register(lua);
        TransformBinding.Register(lua);
        BehaviourBinding.Register(lua);
        TimeBinding.Register(lua);
        ScreenBinding.Register(lua);
        ApplicationBinding.Register(lua);
        PreferencesBinding.Register(lua);
        WebRequestBinding.Register(lua);
        TextAssetBinding.Register(lua);
        AssetBundleBinding.Register(lua);
        AudioClipBinding.Register(lua);
        AudioSourceBinding.Register(lua);
        AudioListenerBinding.Register(lua);
        GFMonoBehaviourBinding.Register(lua);
        Rigidbody2DBinding.Register(lua);
        Collider2DBinding.Register(lua);
        CameraBinding.Register(lua);
        RendererBinding.Register(lua);
        TextureBinding.Register(lua);
        MaterialBinding.Register(lua);
        InputBinding.Register(lua);
        SceneManagerBinding.Register(lua);
        AnimationBinding.Register(lua);

        RectTransformBinding.Register(lua);
        CanvasBinding.Register(lua);
        CanvasGroupBinding.Register(lua);
        // Graphic has to precede Image, RawImage and Text, which derive from it.
        GraphicBinding.Register(lua);
        ImageBinding.Register(lua);
        RawImageBinding.Register(lua);
        TextBinding.Register(lua);
        TextAnchorBinding.Register(lua);
        UIEventBinding.Register(lua);
        UIEventOfTBinding.Register(lua);
        // Selectable has to precede the controls built on it, such as Button and Slider.
        SelectableBinding.Register(lua);
        ButtonBinding.Register(lua);
        SliderBinding.Register(lua);
        ToggleBinding.Register(lua);
        InputFieldBinding.Register(lua);
        ScrollRectBinding.Register(lua);
        ScrollbarBinding.Register(lua);
        RectMask2DBinding.Register(lua);
        RectOffsetBinding.Register(lua);
        PointerEventDataBinding.Register(lua);
        TweenBinding.Register(lua);
        EaseBinding.Register(lua);

        NotificationBinding.Register(lua);
        ProxyBinding.Register(lua);
        MediatorBinding.Register(lua);
        FacadeBinding.Register(lua);

        AppConstBinding.Register(lua);
        AppFacadeBinding.Register(lua);
        GameConfigBinding.Register(lua);
        NotiDataBinding.Register(lua);
        ManagerBinding.Register(lua);
        LuaManagerBinding.Register(lua);
        LuaHelperBinding.Register(lua);
        GameManagerBinding.Register(lua);
        ThreadEventBinding.Register(lua);
        ThreadManagerBinding.Register(lua);
        AssetManagerBinding.Register(lua);
        LayerManagerBinding.Register(lua);
        MessageBoxBinding.Register(lua);
        SDKClientBinding.Register(lua);
        TDClientBinding.Register(lua);
        RYTrackingBinding.Register(lua);
        UtilBinding.Register(lua);
        AStarPointBinding.Register(lua);
        AStarBinding.Register(lua);
        MapPointBinding.Register(lua);
        NewAStarBinding.Register(lua);
        ByteBufferBinding.Register(lua);
        NetworkManagerBinding.Register(lua);
        TimerInfoBinding.Register(lua);
        TimerManagerBinding.Register(lua);
        SoundManagerBinding.Register(lua);
        VTSpriteAnimationBinding.Register(lua);
        UIImageAnimationBinding.Register(lua);
        UISpriteAnimationBinding.Register(lua);
        UILineRendererBinding.Register(lua);
        HyperlinkTextBinding.Register(lua);
        DiskBinding.Register(lua);
        RigidBodyBallRootBinding.Register(lua);
        ScrapeImageBinding.Register(lua);
        LuaListenerBinding.Register(lua);
        DragListenerBinding.Register(lua);
        VTTextBinding.Register(lua);
        UIImageLoaderBinding.Register(lua);
        UIItemRendererBinding.Register(lua);
        UILayoutBinding.Register(lua);
        ScrollWidgetsBinding.Register(lua);

        // Takes no LuaState: the delegate kinds are kept in static storage, not per state.
        HostDelegates.Register();
    }

    /// <summary>The type registered under a Lua name, or null.</summary>
    public static Type? FindType(string? luaName) => luaName is null ? null : Types.GetValueOrDefault(luaName);

    /// <summary>
    /// Registers the class first and records the type after, so a registration that throws leaves
    /// the table unchanged. The indexer replaces an existing entry, which lets RegisterAll run
    /// again for another state where Add would throw on the duplicate name.
    /// </summary>
    internal static void Class<T>(LuaState lua, string luaName, Action<LuaClassBuilder<T>> define) where T : class
    {
        lua.RegisterClass(luaName, define);
        Types[luaName] = typeof(T);
    }

    /// <summary>
    /// Takes the type as a value because C# does not allow a static class as a type argument, so
    /// such a class could not go through Class. Recording works the same way as there.
    /// </summary>
    internal static void Library(LuaState lua, string luaName, Type type, Action<LuaClassBuilder> define)
    {
        lua.RegisterLibrary(luaName, define);
        Types[luaName] = type;
    }

    /// <summary>A library of an enumeration's values by name, as numbers (<c>KeyCode.Space</c>).</summary>
    internal static void Enumeration<TEnum>(LuaState lua, string luaName) where TEnum : struct, Enum =>
        Library(lua, luaName, typeof(TEnum), l =>
        {
            // Expects distinct values that fit an Int32: names come from ToString, which gives a
            // single name per number, and Convert.ToInt32 throws OverflowException for a larger
            // value. The invariant culture keeps the conversion independent of the machine's
            // settings.
            foreach (var value in Enum.GetValues<TEnum>()) l.Constant(value.ToString(), Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture));
        });
}
