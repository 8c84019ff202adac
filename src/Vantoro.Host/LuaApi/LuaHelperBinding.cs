using Vantoro.Host.Assets;
using Vantoro.Host.LuaHost;
using Vantoro.Host.Net;
using Vantoro.Host.Sound;
using Vantoro.Host.Ui;
using Vantoro.Host.Update;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Library "LuaHelper": host types by Lua name and five managers.</summary>
internal static class LuaHelperBinding
{
    public static void Register(LuaState lua) => HostBindings.Library(lua, "LuaHelper", typeof(LuaHelper), l =>
    {
        l.Function("GetType", (string classname) => LuaHelper.GetType(classname));
        // typed results, so the reference and editors know which manager each gives
        l.Function("GetLayerManager", () => LuaHelper.GetLayerManager() as LayerManager);
        l.Function("GetAssetManager", () => LuaHelper.GetAssetManager() as AssetManager);
        l.Function("GetNetManager", () => LuaHelper.GetNetManager() as NetworkManager);
        l.Function("GetSoundManager", () => LuaHelper.GetSoundManager() as SoundManager);
        l.Function("GetGameManager", () => LuaHelper.GetGameManager() as GameManager);
    });
}
