using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.Ui;

/// <summary>
/// Forwards clicks on its object, and its own start and destruction, to Lua functions; each call passes back
/// <see cref="data"/>. An unset function skips its event; a Lua error is logged and the next event still arrives.
/// </summary>
public sealed class LuaListener : Behaviour, IPointerClickHandler
{
    [NonSerialized] public LuaFunction? onStart;
    [NonSerialized] public LuaFunction? onDestroy;
    [NonSerialized] public LuaFunction? onClick;
    [NonSerialized] public object? data;

    /// <summary>The object's listener, added when it has none.</summary>
    public static LuaListener Get(GameObject go) => ListenerLookup.GetOrAdd<LuaListener>(go);

    public static LuaListener Get(Transform trans) => Get(ListenerLookup.Owner(trans));

    public static LuaListener Get(Component com) => Get(ListenerLookup.Owner(com));

    public static LuaListener GetGameObject(GameObject go) => Get(go);

    /// <summary>The object's listener (added when it has none) with <see cref="data"/> replaced.</summary>
    public static LuaListener Get(GameObject go, object? data)
    {
        var listener = Get(go);
        listener.data = data;
        return listener;
    }

    public static LuaListener Get(Transform trans, object? data) => Get(ListenerLookup.Owner(trans), data);

    public static LuaListener Get(Component com, object? data) => Get(ListenerLookup.Owner(com), data);

    protected override void Start()
    {
        if (onStart is { IsAlive: true } f) f.Call(data);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (onClick is { IsAlive: true } f) f.Call(gameObject, data);
    }

    protected override void OnDestroy()
    {
        if (onDestroy is { IsAlive: true } f) f.Call(data);
        onDestroy?.Dispose();
        onStart?.Dispose();
        onClick?.Dispose();
        onDestroy = onStart = onClick = null;
        data = null;
    }
}
