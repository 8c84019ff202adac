using System.Numerics;
using Vantoro.Engine;
using Vantoro.Host.Ui.Links;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "HyperlinkText": a text with tappable links; <c>OnPointerClick</c> takes a pointer event or a screen position.</summary>
internal static class HyperlinkTextBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<HyperlinkText>(lua, "HyperlinkText", c =>
    {
        c.Method("SetVerticesDirty", h => h.SetVerticesDirty());
        c.Method("OnPointerClick", (HyperlinkText h, PointerEventData e) => h.OnPointerClick(e));
        c.Method("OnPointerClick", (HyperlinkText h, Vector2 screenPosition) => h.OnPointerClick(screenPosition));
        c.Property("onHrefClick", h => h.onHrefClick, (h, v) => h.onHrefClick = v);
    });
}
