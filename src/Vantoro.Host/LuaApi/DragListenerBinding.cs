/*
 * Describes DragListener to Lua: scripts obtain a listener with Get, then assign functions to its
 * callback properties. The On... methods are exposed too, so a script can pass an event to the
 * listener itself.
 */
using Vantoro.Engine;
using Vantoro.Host.Ui;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "DragListener": <c>DragListener.Get(obj).onDrag = function(go, eventData, localPoint) end</c>.</summary>
internal static class DragListenerBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<DragListener>(lua, "DragListener", c =>
    {
        c.Method("OnBeginDrag", (DragListener l, PointerEventData e) => l.OnBeginDrag(e));
        c.Method("OnDrag", (DragListener l, PointerEventData e) => l.OnDrag(e));
        c.Method("OnEndDrag", (DragListener l, PointerEventData e) => l.OnEndDrag(e));
        c.Method("SetCanvas", (DragListener l, GameObject? go) => l.SetCanvas(go));
        // LuaSlot.Owner turns the engine object the script passed into the argument
        // DragListener.Get takes.
        c.Function("Get", (EngineObject target) => DragListener.Get(LuaSlot.Owner(target)));
        c.Method("OnPointerDown", (DragListener l, PointerEventData e) => l.OnPointerDown(e));
        c.Method("OnDrop", (DragListener l, PointerEventData e) => l.OnDrop(e));
        // LuaSlot.Set receives the member by ref, so onBeginDrag and the other callbacks must stay
        // fields; an ordinary property would not compile here.
        c.Property("onBeginDrag", l => l.onBeginDrag, (l, v) => LuaSlot.Set(ref l.onBeginDrag, v));
        c.Property("onDrag", l => l.onDrag, (l, v) => LuaSlot.Set(ref l.onDrag, v));
        c.Property("onEndDrag", l => l.onEndDrag, (l, v) => LuaSlot.Set(ref l.onEndDrag, v));
        c.Property("onPointerDown", l => l.onPointerDown, (l, v) => LuaSlot.Set(ref l.onPointerDown, v));
        c.Property("onDrop", l => l.onDrop, (l, v) => LuaSlot.Set(ref l.onDrop, v));
        c.Property("mouseDrag", l => l.mouseDrag);
        c.Property("uguiPos", l => l.uguiPos);
    });
}
