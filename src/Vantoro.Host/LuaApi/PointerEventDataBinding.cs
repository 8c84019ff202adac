/*
 * Shows Lua the details of a pointer event; only getters are bound and no constructor is, so a
 * script reads the events it is handed. Methods of other bound classes, such as UIScrollPage and
 * ScrapeImage, take this type as an argument.
 */
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "PointerEventData": the pointer event the drag and click listeners pass on (read-only).</summary>
internal static class PointerEventDataBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<PointerEventData>(lua, "PointerEventData", c =>
    {
        c.Property("pointerId", e => e.pointerId);
        c.Property("button", e => e.button);
        c.Property("position", e => e.position);
        c.Property("delta", e => e.delta);
        c.Property("pressPosition", e => e.pressPosition);
        c.Property("pointerPress", e => e.pointerPress);
        c.Property("pointerDrag", e => e.pointerDrag);
        c.Property("pointerEnter", e => e.pointerEnter);
        c.Property("clickCount", e => e.clickCount);
        c.Property("dragging", e => e.dragging);
    });
}
