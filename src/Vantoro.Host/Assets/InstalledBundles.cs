using Vantoro.Engine;
using Vantoro.Host.App;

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

    public AssetBundle? Open(string abname) => AssetBundle.LoadFromFile(Locate(abname));
}
