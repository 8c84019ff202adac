using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Vantoro.DevServer.Resources;

namespace Vantoro.Benchmarks.Update;

/// <summary>
/// 300 files of 200,000 bytes (60 MB) from the dev resource server, on plain loopback and behind a link that adds
/// 30 ms to every request. The host's download path (four requests in flight, MD5 check, move into place in list
/// order, the version file committed with the flush to disk in the background) polled in a tight loop, once per
/// 60 fps frame, and once more waiting for that flush, against one curl process fetching the same list one file after
/// another over one connection through the same link. The flush of one iteration is waited for after it, outside the
/// measured time, so that it does not run into the next.
/// </summary>
[MemoryDiagnoser]
public class DownloadBenchmarks
{
    private const int Files = 300;
    private const int FileSize = 200_000;

    private string folder = null!;
    private ResourceServer server = null!;
    private (string Name, string Md5, long Size)[] files = null!;
    private Vantoro.Host.Update.DownloadItem[] items = null!;
    private string curlList = null!;

    /// <summary>Milliseconds the link adds to each request (0: plain loopback).</summary>
    [Params(0, 30)]
    public int LatencyMs { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("vantoro-bench-download-").FullName;
        var remote = Path.Combine(folder, "remote");
        var target = Path.Combine(folder, "cache");
        Directory.CreateDirectory(remote);
        Directory.CreateDirectory(target);
        var random = new Random(1);
        var data = new byte[FileSize];
        files = new (string, string, long)[Files];
        for (int i = 0; i < Files; i++)
        {
            random.NextBytes(data);
            File.WriteAllBytes(Path.Combine(remote, $"f{i}.ab"), data);
            files[i] = ($"f{i}.ab", Convert.ToHexStringLower(MD5.HashData(data)), FileSize);
        }
        server = ResourceServer.Start(new ResourceServerOptions
        {
            Port = 0,
            Root = remote,
            Link = LatencyMs == 0 ? null : new LinkShape { Latency = TimeSpan.FromMilliseconds(LatencyMs) },
        });
        items = HostDownload.Items(server.BaseAddress, target, files);
        var list = new StringBuilder();
        for (int i = 0; i < Files; i++) list.Append($"url = \"{server.BaseAddress}f{i}.ab?r={i}\"\noutput = \"{Path.Combine(target, $"c{i}.ab")}\"\n");
        curlList = Path.Combine(folder, "curl.txt");
        File.WriteAllText(curlList, list.ToString());
    }

    [IterationCleanup]
    public void WaitForFlush() => HostDownload.WaitForFlush(items);

    [GlobalCleanup]
    public void Cleanup()
    {
        server.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void Curl() => ExternalTool.Run("curl", "-s", "-f", "-K", curlList);

    [Benchmark]
    public long Host() => HostDownload.FetchAll(items, HostDownload.Spin);

    [Benchmark]
    public void HostUntilFlushed()
    {
        HostDownload.FetchAll(items, HostDownload.Spin);
        HostDownload.WaitForFlush(items);
    }

    [Benchmark]
    public long HostAt60Fps() => HostDownload.FetchAll(items, HostDownload.NextFrame);

    [Benchmark]
    public long HostOneAtATime() => HostDownload.FetchAll(items, HostDownload.Spin, concurrency: 1);
}
