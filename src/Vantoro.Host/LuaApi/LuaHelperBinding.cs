using Vantoro.Host.LuaHost;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Library "LuaHelper": host types by Lua name and five managers.</summary>
internal static class LuaHelperBinding
{
    public static void Register(LuaState lua) => HostBindings.Library(lua, "LuaHelper", typeof(LuaHelper), l =>
    {
        l.Function("GetType", (string classname) => LuaHelper.GetType(classname));
        l.Function("GetLayerManager", LuaHelper.GetLayerManager);
        l.Function("GetAssetManager", LuaHelper.GetAssetManager);
        l.Function("GetNetManager", LuaHelper.GetNetManager);
        l.Function("GetSoundManager", LuaHelper.GetSoundManager);
        l.Function("GetGameManager", LuaHelper.GetGameManager);
    });
}
