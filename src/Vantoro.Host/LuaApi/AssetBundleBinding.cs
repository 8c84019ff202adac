using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "AssetBundle": a loaded bundle, as the asset manager gives it.</summary>
internal static class AssetBundleBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<AssetBundle>(lua, "AssetBundle", c =>
    {
        c.Method("GetAllAssetNames", b => b.GetAllAssetNames());
        c.Method("Contains", (AssetBundle b, string name) => b.Contains(name));
        c.Method("LoadAsset", (AssetBundle b, string name) => b.LoadAsset(name));
        c.Method("LoadAsset", (AssetBundle b, string name, Type type) => b.LoadAsset(name, type));
    });
}
