using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua library "TextAnchor": text alignments by name (<c>TextAnchor.MiddleCenter</c>), for <c>Text.alignment</c>.</summary>
internal static class TextAnchorBinding
{
    public static void Register(LuaState lua) => HostBindings.Enumeration<TextAnchor>(lua, "TextAnchor");
}
