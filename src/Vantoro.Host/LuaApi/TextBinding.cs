/*
 * Maps the engine's Text to Lua by direct forwarding: content and style can be read and written,
 * the measured sizes only read. No value is checked or converted in these lambdas.
 */
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "Text": a label; <c>alignment</c> takes a <c>TextAnchor</c> number, the overflows 0 (wrap / truncate) or 1 (overflow).</summary>
internal static class TextBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<Text>(lua, "Text", c =>
    {
        c.Property("text", t => t.text, (t, v) => t.text = v);
        c.Property("fontSize", t => t.fontSize, (t, v) => t.fontSize = v);
        c.Property("alignment", t => t.alignment, (t, v) => t.alignment = v);
        c.Property("horizontalOverflow", t => t.horizontalOverflow, (t, v) => t.horizontalOverflow = v);
        c.Property("verticalOverflow", t => t.verticalOverflow, (t, v) => t.verticalOverflow = v);
        c.Property("lineSpacing", t => t.lineSpacing, (t, v) => t.lineSpacing = v);
        c.Property("supportRichText", t => t.supportRichText, (t, v) => t.supportRichText = v);
        // Both preferred sizes are getters only, so a script reads them to fit a layout and
        // influences them through the writable properties above.
        c.Property("preferredWidth", t => t.preferredWidth);
        c.Property("preferredHeight", t => t.preferredHeight);
    });
}
