using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Update;

namespace Vantoro.Host.Assets;

/// <summary>
/// The verified bundle files of a release: the manifest and asset config from the cache folder, every other bundle
/// from the cache folder when the path config lists it and from the installed folder otherwise.
/// </summary>
public sealed class InstalledBundles(Func<IReadOnlyDictionary<string, bool>?> pathConfig) : IBundleSource
{
    public string Locate(string abname) =>
        (abname is AssetManager.ManifestBundle or AssetManager.ConfigBundle || pathConfig()?.ContainsKey(abname) == true
            ? AppConst.CachePath : AppConst.StreamPath) + abname;

    public AssetBundle? Open(string abname)
    {
        var path = Locate(abname);
        // A bundle still to come with the patch set is not there yet: the asset service's one line says so, not an engine error too.
        if (!File.Exists(path)) return null;
        var bundle = AssetBundle.LoadFromFile(path);
        // A cached file that fails its check is deleted, so the next update check fetches it again.
        if (bundle is null) CacheRepair.Refuse(path);
        return bundle;
    }
}
