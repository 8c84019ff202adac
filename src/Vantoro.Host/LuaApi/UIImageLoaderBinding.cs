using Vantoro.Host.Ui;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "UIImageLoader": <c>loader.source = "UI/Icons/hero01.png"</c> shows that texture (or its stand-in until its patch arrives).</summary>
internal static class UIImageLoaderBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<UIImageLoader>(lua, "UIImageLoader", c =>
    {
        c.Method("SetDirty", l => l.SetDirty());
        c.Property("source", l => l.source, (l, v) => l.source = v);
    });
}
