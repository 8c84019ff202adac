using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Lua;

namespace Vantoro.Host.LuaHost;

/// <summary>
/// Supplies script bytes to the Lua state. In bundle mode a script comes only from a registered Lua script
/// bundle: top-level scripts from the bundle named <see cref="mode"/>, scripts of a folder from
/// <see cref="mode"/> + "_" + the first folder, as the text asset "&lt;file name&gt;.lua.bytes".
/// In file mode scripts are read from the script folders of <see cref="LuaConst"/>.
/// </summary>
public class LuaLoader : LuaFileLoader
{
    public const string AssetSuffix = ".lua.bytes";

    public LuaLoader()
    {
        BundleMode = AppConst.BundleMode;
        mode = AppConst.Is32Bit ? "lua32" : "lua64";
        AddSearchPath(LuaConst.luaDir);
        AddSearchPath(LuaConst.bindingLuaDir);
    }

    /// <summary>"lua32" or "lua64", by the pointer width seen when the last loader was made; empty before.</summary>
    public static string mode { get; private set; } = "";

    /// <summary>Registers a Lua script bundle under its name without folder and extension ("lua64_ui").</summary>
    public void AddBundle(string name, AssetBundle bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        AddBundle(name, assetName => ReadAsset(bundle, assetName));
    }

    public override byte[]? ReadFile(string fileName)
    {
        if (!BundleMode) return base.ReadFile(fileName);
        if (string.IsNullOrEmpty(fileName)) return null;
        int slash = fileName.IndexOf('/');
        var bundleName = slash < 0 ? mode : mode + "_" + fileName[..slash];
        if (!Bundles.TryGetValue(bundleName.ToLowerInvariant(), out var read)) return null;
        return read(Path.GetFileNameWithoutExtension(fileName) + AssetSuffix);
    }

    private static byte[]? ReadAsset(AssetBundle bundle, string assetName)
    {
        var text = bundle.LoadAsset<TextAsset>(assetName);
        if (text is null) return null;
        var bytes = text.bytes;
        // The script's bytes now live in the state; the decoded asset would only keep a second copy.
        Resources.UnloadAsset(text);
        return bytes;
    }
}
