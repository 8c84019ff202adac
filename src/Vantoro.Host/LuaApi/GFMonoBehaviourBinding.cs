/*
 * Describes GFMonoBehaviour to Lua by forwarding each transform shortcut to the component, seven
 * of them writable and two read-only.
 */
using GameFramework;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "GameFramework.GFMonoBehaviour": a component's own transform through shortcuts.</summary>
internal static class GFMonoBehaviourBinding
{
    /// <summary>
    /// The dotted name is the lookup key as well, and matching is exact, so "GFMonoBehaviour" alone
    /// does not find this entry.
    /// </summary>
    public static void Register(LuaState lua) => HostBindings.Class<GFMonoBehaviour>(lua, "GameFramework.GFMonoBehaviour", c =>
    {
        c.Property("position", b => b.position, (b, v) => b.position = v);
        c.Property("rotation", b => b.rotation, (b, v) => b.rotation = v);
        c.Property("eulerAngles", b => b.eulerAngles, (b, v) => b.eulerAngles = v);
        c.Property("localPosition", b => b.localPosition, (b, v) => b.localPosition = v);
        c.Property("localRotation", b => b.localRotation, (b, v) => b.localRotation = v);
        c.Property("localEulerAngles", b => b.localEulerAngles, (b, v) => b.localEulerAngles = v);
        c.Property("localScale", b => b.localScale, (b, v) => b.localScale = v);
        // The parent and lossyScale have no setter here, unlike the other shortcuts.
        c.Property("parent", b => b.parent);
        c.Property("lossyScale", b => b.lossyScale);
    });
}
