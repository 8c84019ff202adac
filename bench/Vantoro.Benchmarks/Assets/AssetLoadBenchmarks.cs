/*
 * Times two routes from the same PNG bytes to a decoded texture: through the asset manager's
 * bundle, and straight from the file. Setup runs both once and compares their checksums, so timing
 * starts only if they agree on the sampled pixels.
 */
using BenchmarkDotNet.Attributes;
using Vantoro.Engine;

namespace Vantoro.Benchmarks.Assets;

/// <summary>
/// Loading "ui_bench.ab" and its 1024 × 1024 PNG through <c>AssetManager.LoadTexture</c> (then unloading both),
/// against reading the same PNG file and decoding it with the same decoder.
/// </summary>
[MemoryDiagnoser]
public class AssetLoadBenchmarks
{
    private AssetBench bench = null!;

    [GlobalSetup]
    public void Setup()
    {
        bench = new AssetBench();
        var viaBundle = LoadFromBundle();
        var direct = DecodeFile();
        if (viaBundle != direct) throw new InvalidOperationException($"bundle texture {viaBundle} differs from the file's {direct}");
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    [Benchmark(Baseline = true)]
    public int DecodeFile()
    {
        // The file is read inside the timed method, because the bundle route it is compared with
        // also starts from a file.
        var texture = Texture2D.Decode("texture", File.ReadAllBytes(bench.PngFile))!;
        int result = Checksum(texture);
        EngineObject.DestroyImmediate(texture);
        return result;
    }

    [Benchmark]
    public int LoadFromBundle()
    {
        var texture = bench.Assets.LoadTexture(AssetBench.TexturePath)!;
        int result = Checksum(texture);
        // Unloading here, inside the measurement, keeps one invocation's bundle from serving the
        // next.
        bench.Assets.UnloadAssetBundle(AssetBench.BundleName);
        EngineObject.DestroyImmediate(texture);
        return result;
    }

    private static int Checksum(Texture2D texture)
    {
        var raw = texture.GetRawTextureData();
        // Samples the width and three bytes instead of the whole image, to add little to the
        // timing. The different weights make swapped values show. It takes the second-last byte
        // because the last one is alpha in the pixels AssetBench writes, a constant 255.
        return texture.width * 31 + raw[0] + raw[raw.Length / 2] * 7 + raw[^2] * 13;
    }
}
