using System.Buffers.Binary;
using System.Text;
using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Assets;
using HostScene = Vantoro.Host.Tests.App.HostScene;

namespace Vantoro.Host.Tests.Assets;

/// <summary>A host scene with an asset manager on the main object and helpers that write real bundle files into the cache and installed folders.</summary>
internal sealed class AssetScene : IDisposable
{
    public const string DefaultConfig = "UI|3\nProps|2\nAtlas|1\nArt/Role|3\nArt/Effect|1";

    private readonly HostScene mHost = new();

    /// <param name="onFacade">Make the manager the facade's asset service (on its main object), as the boot does.</param>
    public AssetScene(bool onFacade = false)
    {
        UnloadEngineBundles();
        AppConst.AppVersion = "1.0.0";
        Directory.CreateDirectory(AppConst.CachePath);
        Directory.CreateDirectory(AppConst.StreamPath);
        if (!onFacade)
        {
            Assets = new GameObject("Main").AddComponent<AssetManager>();
            return;
        }
        AppFacade.Instance.RemoveCommand(NotiConst.SPLASH);
        AppFacade.Instance.Startup(new GameObject("Main"));
        Assets = AppFacade.Instance.AddManager<AssetManager>();
    }

    public AssetManager Assets { get; }

    public Engine.Engine Engine => mHost.Engine;

    public IEnumerable<string> HostLines => mHost.HostLines;

    public int Count(string hostLine) => mHost.Count(hostLine);

    public string CachePath(string file) => AppConst.CachePath + file;

    public string StreamPath(string file) => AppConst.StreamPath + file;

    /// <summary>"index.ab" in the cache folder, from each bundle's direct dependencies.</summary>
    public void WriteManifest(params (string Bundle, string[] DependsOn)[] bundles)
    {
        var direct = bundles.ToDictionary(b => b.Bundle, b => (IReadOnlyCollection<string>)b.DependsOn);
        var manifest = AssetBundleManifest.Create(direct);
        BundleFile.Write(CachePath(AssetManager.ManifestBundle), AssetManager.ManifestBundle,
            [new BundleAsset(AssetBundleManifest.AssetName, AssetBundleManifest.AssetName, AssetKind.Manifest, manifest.ToJson())]);
    }

    /// <summary>"assetconfig.ab" in the cache folder with the text asset "AssetConfig".</summary>
    public void WriteConfig(string text = DefaultConfig) =>
        BundleFile.Write(CachePath(AssetManager.ConfigBundle), AssetManager.ConfigBundle, [Text(AssetManager.ConfigAsset, text)]);

    /// <summary>Manifest and config written, then the manager initialised.</summary>
    public void Initialize(string config = DefaultConfig, params (string Bundle, string[] DependsOn)[] bundles)
    {
        WriteManifest(bundles);
        WriteConfig(config);
        Assets.Initialize();
    }

    /// <summary>A bundle file in the installed folder (the default) or the cache folder; returns its path.</summary>
    public string WriteBundle(string name, params BundleAsset[] assets) => WriteBundleTo(StreamPath(name), name, assets);

    public string WriteBundleTo(string path, string name, params BundleAsset[] assets)
    {
        BundleFile.Write(path, name, assets);
        return path;
    }

    public static BundleAsset Text(string path, string text) =>
        new(AssetName(path), path, AssetKind.Text, Encoding.UTF8.GetBytes(text));

    public static BundleAsset Png(string path, int width = 4, int height = 2) =>
        new(AssetName(path), path, AssetKind.Texture, new Texture2D(width, height).EncodeToPNG());

    public static BundleAsset Material(string path) =>
        new(AssetName(path), path, AssetKind.Material, """{ "shader": "UI/Default", "color": [1, 0, 0, 1] }"""u8.ToArray());

    public static BundleAsset Template(string path) =>
        new(AssetName(path), path, AssetKind.Template, Encoding.UTF8.GetBytes($$"""{ "version": 1, "root": { "name": "{{AssetName(path)}}" } }"""));

    /// <summary>A mono 16-bit PCM WAV of a few silent samples.</summary>
    public static BundleAsset Wav(string path)
    {
        const int samples = 8, dataLength = samples * 2;
        var file = new byte[44 + dataLength];
        "RIFF"u8.CopyTo(file);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), 36 + dataLength);
        "WAVEfmt "u8.CopyTo(file.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(24), 8000);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(28), 16000);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(34), 16);
        "data"u8.CopyTo(file.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(40), dataLength);
        return new BundleAsset(AssetName(path), path, AssetKind.Audio, file);
    }

    /// <summary>Names of the bundles the engine holds loaded now, sorted.</summary>
    public static string[] EngineBundles() => AssetBundle.GetAllLoadedAssetBundles().Select(b => b.name).Order(StringComparer.Ordinal).ToArray();

    private static string AssetName(string path) => Path.GetFileNameWithoutExtension(path);

    // Loaded bundles are process-wide in the engine: one left loaded would block its file in the next test.
    private static void UnloadEngineBundles()
    {
        foreach (var bundle in AssetBundle.GetAllLoadedAssetBundles()) bundle.Unload(true);
    }

    public void Dispose()
    {
        UnloadEngineBundles();
        mHost.Dispose();
    }
}
