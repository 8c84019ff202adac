/*
 * Registers five scrolling widgets as Lua classes in one call. Four of them bind drag handlers as
 * methods, so a script can pass on a PointerEventData it was given; VTElasticList works on arrays
 * of transforms instead. Callbacks are set through a method, SetListener or setCall, or through
 * the onFinish property of UIScrollPage.
 */
using Vantoro.Engine;
using Vantoro.Host.Ui;
using Vantoro.Lua;
using VT_Game;

namespace Vantoro.Host.LuaApi;

/// <summary>
/// Lua classes of the scrolling widgets: "UIScrollPage" (pages of a horizontal scroll view), "ScrollRectAutoCenter",
/// "ScrollRectStageCreate", "UIScrollbar" and "VT_Game.VTElasticList".
/// </summary>
internal static class ScrollWidgetsBinding
{
    public static void Register(LuaState lua)
    {
        HostBindings.Class<UIScrollPage>(lua, "UIScrollPage", c =>
        {
            c.Method("MoveToPage", (UIScrollPage p, int page) => p.MoveToPage(page));
            // Both drag handlers declare a non-null event, so a script that forwards a drag must
            // hand over the event it received.
            c.Method("OnBeginDrag", (UIScrollPage p, PointerEventData e) => p.OnBeginDrag(e));
            c.Method("OnEndDrag", (UIScrollPage p, PointerEventData e) => p.OnEndDrag(e));
            c.Property("currentPage", p => p.currentPage, (p, v) => p.currentPage = v);
            c.Property("nextPageThreshold", p => p.nextPageThreshold, (p, v) => p.nextPageThreshold = v);
            c.Property("springStrength", p => p.springStrength, (p, v) => p.springStrength = v);
            c.Property("offset", p => p.offset, (p, v) => p.offset = v);
            c.Property("isAbsolute", p => p.isAbsolute, (p, v) => p.isAbsolute = v);
            // A plain assignment, so a new callback takes the place of the last one and isn't
            // added to it.
            c.Property("onFinish", p => p.onFinish, (p, v) => p.onFinish = v);
        });
        HostBindings.Class<ScrollRectAutoCenter>(lua, "ScrollRectAutoCenter", c =>
        {
            c.Method("OnEndDrag", (ScrollRectAutoCenter a, PointerEventData e) => a.OnEndDrag(e));
            // This listener receives an int, while the one of ScrollRectStageCreate receives a
            // GameObject, so a function written for one doesn't suit the other. Null is accepted
            // by both.
            c.Method("SetListener", (ScrollRectAutoCenter a, Action<int>? ls) => a.SetListener(ls));
            c.Method("MoveContent", (ScrollRectAutoCenter a, int child) => a.MoveContent(child));
            c.Property("target", a => a.target, (a, v) => a.target = v);
            c.Property("ishorizontal", a => a.ishorizontal, (a, v) => a.ishorizontal = v);
        });
        HostBindings.Class<ScrollRectStageCreate>(lua, "ScrollRectStageCreate", c =>
        {
            c.Method("SetListener", (ScrollRectStageCreate s, Action<GameObject>? ls) => s.SetListener(ls));
            c.Method("OnDrag", (ScrollRectStageCreate s, PointerEventData e) => s.OnDrag(e));
            c.Property("maxCount", s => s.maxCount, (s, v) => s.maxCount = v);
            c.Property("model", s => s.model, (s, v) => s.model = v);
            c.Property("target", s => s.target, (s, v) => s.target = v);
        });
        HostBindings.Class<UIScrollbar>(lua, "UIScrollbar", c =>
        {
            c.Method("OnEndDrag", (UIScrollbar b, PointerEventData e) => b.OnEndDrag(e));
            // func gets no arguments, so the script must fetch what it needs itself, for example
            // by reading bar.
            c.Method("setCall", (UIScrollbar b, Action? func) => b.setCall(func));
            c.Property("bar", b => b.bar, (b, v) => b.bar = v);
        });
        // Registered with its namespace, so scripts must write VT_Game.VTElasticList, unlike the
        // other four names.
        HostBindings.Class<VTElasticList>(lua, "VT_Game.VTElasticList", c =>
        {
            // The array and its elements may both be null. Width and direction are given here
            // only; AddToList takes just the transforms.
            c.Method("AddToStart", (VTElasticList l, Transform?[]? ts, int width, bool horizontal) => l.AddToStart(ts, width, horizontal));
            c.Method("AddToList", (VTElasticList l, Transform?[]? ts) => l.AddToList(ts));
            c.Method("Refresh", (VTElasticList l, int[]? pos) => l.Refresh(pos));
            c.Property("moveTime", l => l.moveTime, (l, v) => l.moveTime = v);
        });
    }
}
