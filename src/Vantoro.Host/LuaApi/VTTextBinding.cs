using Vantoro.Lua;
using VT_Game;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "VT_Game.VTText": a text with the scripts' own <c>savedText</c>.</summary>
internal static class VTTextBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<VTText>(lua, "VT_Game.VTText", c =>
    {
        c.Method("Refresh", t => t.Refresh());
        c.Property("savedText", t => t.savedText, (t, v) => t.savedText = v ?? "");
        c.Property("text", t => t.text, (t, v) => t.text = v);
    });
}
