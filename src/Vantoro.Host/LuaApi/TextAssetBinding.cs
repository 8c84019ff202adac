using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "TextAsset": the texts the asset manager loads.</summary>
internal static class TextAssetBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<TextAsset>(lua, "TextAsset", c =>
    {
        c.Property("text", t => t.text);
        c.Property("bytes", t => t.bytes);
    });
}
