/*
 * Exposes the scratch card to Lua, with pointer methods, settings and two callback slots. The
 * callback setters go through Replace, which releases the function being replaced, and a null
 * padding becomes a new RectOffset.
 */
using Vantoro.Engine;
using Vantoro.Host.Widgets;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "ScrapeImage": the scratch card; <c>onStart</c> and <c>onFinish</c> take Lua functions.</summary>
internal static class ScrapeImageBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<ScrapeImage>(lua, "ScrapeImage", c =>
    {
        // The form without an event passes null, so a script can start a press itself.
        c.Method("OnPointerDown", s => s.OnPointerDown(null));
        c.Method("OnPointerDown", (ScrapeImage s, PointerEventData? e) => s.OnPointerDown(e));
        c.Method("OnPointerUp", s => s.OnPointerUp(null));
        c.Method("OnPointerUp", (ScrapeImage s, PointerEventData? e) => s.OnPointerUp(e));
        c.Method("Reset", s => s.Reset());
        c.Property("padding", s => s.padding, (s, v) => s.padding = v ?? new RectOffset());
        c.Property("radius", s => s.radius, (s, v) => s.radius = v);
        c.Property("percent", s => s.percent, (s, v) => s.percent = v);
        c.Property("onStart", s => s.onStart, (s, v) => Replace(ref s.onStart, v));
        c.Property("onFinish", s => s.onFinish, (s, v) => Replace(ref s.onFinish, v));
    });

    /// <summary>
    /// Releases the old function before storing the new one; null empties the slot. Assigning the
    /// same object again must skip the release, or the slot would hold a disposed function.
    /// </summary>
    private static void Replace(ref LuaFunction? slot, LuaFunction? value)
    {
        if (!ReferenceEquals(slot, value)) slot?.Dispose();
        slot = value;
    }
}
