using BenchmarkDotNet.Attributes;

namespace Vantoro.Benchmarks.Assets;

/// <summary>A repeated <c>AssetManager.GetAssetBundleName</c> of one resolved path, against one lookup in a string map of the same size.</summary>
[MemoryDiagnoser]
public class AssetBundleNameBenchmarks
{
    private const string Path = "UI/Login/LoginPanel.png";

    private AssetBench bench = null!;
    private readonly Dictionary<string, string> plain = new(StringComparer.Ordinal) { ["ui/login/loginpanel.png"] = "ui_login.ab" };

    [GlobalSetup]
    public void Setup()
    {
        bench = new AssetBench();
        if (bench.Assets.GetAssetBundleName(Path) != "ui_login.ab") throw new InvalidOperationException("unexpected bundle name");
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    [Benchmark(Baseline = true)]
    public string MapLookup() => plain["ui/login/loginpanel.png"];

    [Benchmark]
    public string? GetAssetBundleName() => bench.Assets.GetAssetBundleName(Path);
}
