/*
 * Builds a complete asset environment on disk for the benchmarks and takes it down again. The
 * constructor creates the engine over a private temp folder, writes one generated PNG both as a
 * plain file and into a bundle, adds the index and config bundles, and only then initialises the
 * asset manager. Callers load through the manager or read the plain file, and must dispose the
 * instance to remove the folder.
 */
using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Assets;

namespace Vantoro.Benchmarks.Assets;

/// <summary>A headless engine with private folders, a 1024 × 1024 PNG written both as a file and inside "ui_bench.ab", and an initialised asset manager.</summary>
public sealed class AssetBench : IDisposable
{
    public const string TexturePath = "UI/Bench/texture.png";
    public const string BundleName = "ui_bench.ab";
    public const int Size = 1024;

    /// <summary>
    /// The new GUID gives each instance its own folder, so benchmark processes running side by side
    /// do not share files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "vantoro-asset-bench", Guid.NewGuid().ToString("N"));
    private readonly Vantoro.Engine.Engine engine;

    public AssetBench()
    {
        engine = Vantoro.Engine.Engine.CreateHeadless(new EngineOptions
        {
            PersistentDataPath = Path.Combine(root, "persistent"),
            StreamingAssetsPath = Path.Combine(root, "streaming"),
            ConsoleLog = false,
            LogRingCapacity = 16,
        });
        AppConst.AppVersion = "bench";
        Directory.CreateDirectory(AppConst.CachePath);
        Directory.CreateDirectory(AppConst.StreamPath);

        var png = MakePng();
        PngFile = Path.Combine(root, "texture.png");
        File.WriteAllBytes(PngFile, png);
        // The path is joined with a plain +, so StreamPath has to end in a separator for the
        // bundle to land inside the directory created above.
        BundleFile.Write(AppConst.StreamPath + BundleName, BundleName, [new BundleAsset("texture", TexturePath, AssetKind.Texture, png)]);
        var manifest = AssetBundleManifest.Create(new Dictionary<string, IReadOnlyCollection<string>> { [BundleName] = [] });
        BundleFile.Write(AppConst.CachePath + "index.ab", "index.ab",
            [new BundleAsset(AssetBundleManifest.AssetName, AssetBundleManifest.AssetName, AssetKind.Manifest, manifest.ToJson())]);
        BundleFile.Write(AppConst.CachePath + "assetconfig.ab", "assetconfig.ab",
            [new BundleAsset("AssetConfig", "AssetConfig", AssetKind.Text, "UI|3\nAtlas|1\nArt/Role|3"u8.ToArray())]);

        Assets = new GameObject("Main").AddComponent<AssetManager>();
        Assets.Initialize();
    }

    public AssetManager Assets { get; }

    public string PngFile { get; }

    /// <summary>A smooth gradient with a little noise, so the PNG compresses like a real texture rather than like flat colour or pure noise.</summary>
    private static byte[] MakePng()
    {
        // The fixed seed gives the same noise sequence for each instance built on one runtime,
        // which keeps PNG size and decoding work comparable.
        var random = new Random(1);
        var pixels = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Rows follow each other at four bytes a pixel: x = 3, y = 2 starts at (2 * 1024 +
                // 3) * 4 = 8204.
                int i = (y * Size + x) * 4;
                // x / 4 spans 0 to 255 over the width and the noise adds 0 to 7, so the cast can
                // wrap near the right edge: 255 + 3 = 258 becomes 2.
                pixels[i] = (byte)(x / 4 + random.Next(8));
                pixels[i + 1] = (byte)(y / 4 + random.Next(8));
                pixels[i + 2] = (byte)((x + y) / 8 + random.Next(8));
                pixels[i + 3] = 255;
            }
        var texture = new Texture2D(Size, Size);
        texture.LoadRawTextureData(pixels);
        return texture.EncodeToPNG();
    }

    public void Dispose()
    {
        Assets.UnloadAllAssetBundle(true);
        engine.Dispose();
        // A file still in use leaves the temp folder behind instead of failing the benchmark;
        // exceptions other than IOException still propagate.
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }
}
