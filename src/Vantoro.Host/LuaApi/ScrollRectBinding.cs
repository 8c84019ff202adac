/*
 * Exposes a scroll view to Lua, from its content and scrollbars to its motion and position. Nearly
 * all properties read and write the component directly, so a script can both set up the view and
 * scroll it through the same object. viewRect and onValueChanged are the two with getters only.
 */
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "ScrollRect": a scroll view; <c>movementType</c> 0 unrestricted, 1 elastic, 2 clamped.</summary>
internal static class ScrollRectBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<ScrollRect>(lua, "ScrollRect", c =>
    {
        c.Property("content", s => s.content, (s, v) => s.content = v);
        c.Property("viewport", s => s.viewport, (s, v) => s.viewport = v);
        c.Property("horizontal", s => s.horizontal, (s, v) => s.horizontal = v);
        c.Property("vertical", s => s.vertical, (s, v) => s.vertical = v);
        c.Property("movementType", s => s.movementType, (s, v) => s.movementType = v);
        c.Property("elasticity", s => s.elasticity, (s, v) => s.elasticity = v);
        c.Property("inertia", s => s.inertia, (s, v) => s.inertia = v);
        c.Property("decelerationRate", s => s.decelerationRate, (s, v) => s.decelerationRate = v);
        c.Property("scrollSensitivity", s => s.scrollSensitivity, (s, v) => s.scrollSensitivity = v);
        c.Property("velocity", s => s.velocity, (s, v) => s.velocity = v);
        // Covers both axes in one value; the next two properties reach one axis each, so a script
        // can move one without giving the other.
        c.Property("normalizedPosition", s => s.normalizedPosition, (s, v) => s.normalizedPosition = v);
        c.Property("horizontalNormalizedPosition", s => s.horizontalNormalizedPosition, (s, v) => s.horizontalNormalizedPosition = v);
        c.Property("verticalNormalizedPosition", s => s.verticalNormalizedPosition, (s, v) => s.verticalNormalizedPosition = v);
        c.Property("horizontalScrollbar", s => s.horizontalScrollbar, (s, v) => s.horizontalScrollbar = v);
        c.Property("verticalScrollbar", s => s.verticalScrollbar, (s, v) => s.verticalScrollbar = v);
        // Read-only, unlike viewport, which a script can assign.
        c.Property("viewRect", s => s.viewRect);
        // A script works with the event object it gets here and can't put another in its place.
        c.Property("onValueChanged", s => s.onValueChanged);
        c.Method("StopMovement", s => s.StopMovement());
    });
}
