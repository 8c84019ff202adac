/*
 * Describes CanvasGroup to Lua: four read-write properties and one tween method, each forwarding
 * straight to the group it is called on.
 */
using Vantoro.Engine;
using Vantoro.Lua;
using Vantoro.Platform.Tweening;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "CanvasGroup": alpha and interaction of a whole subtree.</summary>
internal static class CanvasGroupBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<CanvasGroup>(lua, "CanvasGroup", c =>
    {
        c.Property("alpha", g => g.alpha, (g, v) => g.alpha = v);
        c.Property("interactable", g => g.interactable, (g, v) => g.interactable = v);
        c.Property("blocksRaycasts", g => g.blocksRaycasts, (g, v) => g.blocksRaycasts = v);
        c.Property("ignoreParentGroups", g => g.ignoreParentGroups, (g, v) => g.ignoreParentGroups = v);
        // Arguments pass through in the same order, so a script's TweenFade(0, 0.3) becomes
        // g.TweenFade(0, 0.3).
        c.Method("TweenFade", (CanvasGroup g, float alpha, float duration) => g.TweenFade(alpha, duration));
    });
}
