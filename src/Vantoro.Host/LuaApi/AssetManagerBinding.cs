/*
 * Lets scripts drive an asset manager object: initialise it, load and unload bundles by name, and
 * load assets by path or from a named bundle. Each entry forwards to the C# method of the same
 * name, so caching and failure handling stay in AssetManager.
 */
using Vantoro.Engine;
using Vantoro.Host.Assets;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "AssetManager": bundles and the assets in them.</summary>
internal static class AssetManagerBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<AssetManager>(lua, "AssetManager", c =>
    {
        c.Method("Initialize", a => a.Initialize());
        c.Method("LoadAssetBundle", (AssetManager a, string abname) => a.LoadAssetBundle(abname));
        c.Method("UnloadAssetBundle", (AssetManager a, string abname) => a.UnloadAssetBundle(abname));
        c.Method("UnloadAllAssetBundle", (AssetManager a, bool dispose) => a.UnloadAllAssetBundle(dispose));
        c.Method("GetAssetBundle", (AssetManager a, string abname) => a.GetAssetBundle(abname));
        c.Method("GetAssetBundleName", (AssetManager a, string path) => a.GetAssetBundleName(path));
        // The number of strings picks the overload: one is an asset path, two are a bundle name
        // followed by an asset name.
        c.Method("LoadAsset", (AssetManager a, string path) => a.LoadAsset(path));
        // Lua has no way to write a generic type argument, so it is fixed here to the base type
        // EngineObject.
        c.Method("LoadAsset", (AssetManager a, string abname, string name) => a.LoadAsset<EngineObject>(abname, name));
        c.Method("LoadSprite", (AssetManager a, string path) => a.LoadSprite(path));
        c.Method("LoadTexture", (AssetManager a, string path) => a.LoadTexture(path));
        c.Method("LoadText", (AssetManager a, string path) => a.LoadText(path));
        c.Method("LoadMaterial", (AssetManager a, string path) => a.LoadMaterial(path));
        c.Method("LoadAudioClip", (AssetManager a, string path) => a.LoadAudioClip(path));
        c.Method("LoadUncachedAsset", (AssetManager a, string path) => a.LoadUncachedAsset(path));
        // Takes the loaded asset object itself, whereas UnloadAssetBundle takes a bundle name.
        c.Method("UnloadAsset", (AssetManager a, EngineObject asset) => a.UnloadAsset(asset));
        c.Method("UnloadUnusedAssets", a => a.UnloadUnusedAssets());
    });
}
