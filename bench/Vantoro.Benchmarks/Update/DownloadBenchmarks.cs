using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Vantoro.DevServer.Resources;

namespace Vantoro.Benchmarks.Update;

/// <summary>
/// 300 files of 200,000 bytes (60 MB) from the dev resource server on loopback, one after another: the host's
/// download path (downloads queued back to back, MD5 check, move into place, the version file committed with the
/// flush to disk in the background) polled in a tight loop and once per 60 fps frame, and once more waiting for that
/// flush, against one curl process fetching the same list sequentially over one connection.
/// </summary>
[MemoryDiagnoser]
public class DownloadBenchmarks
{
    private const int Files = 300;
    private const int FileSize = 200_000;

    private string folder = null!;
    private ResourceServer server = null!;
    private string[] urls = null!;
    private string[] md5s = null!;
    private string target = null!;
    private string[] targets = null!;
    private string curlList = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("vantoro-bench-download-").FullName;
        var remote = Path.Combine(folder, "remote");
        target = Path.Combine(folder, "cache");
        Directory.CreateDirectory(remote);
        Directory.CreateDirectory(target);
        var random = new Random(1);
        var data = new byte[FileSize];
        md5s = new string[Files];
        for (int i = 0; i < Files; i++)
        {
            random.NextBytes(data);
            File.WriteAllBytes(Path.Combine(remote, $"f{i}.ab"), data);
            md5s[i] = Convert.ToHexStringLower(MD5.HashData(data));
        }
        server = ResourceServer.Start(new ResourceServerOptions { Port = 0, Root = remote });
        urls = Enumerable.Range(0, Files).Select(i => $"{server.BaseAddress}f{i}.ab").ToArray();
        targets = Enumerable.Range(0, Files).Select(i => Path.Combine(target, $"f{i}.ab")).ToArray();
        var list = new StringBuilder();
        for (int i = 0; i < Files; i++) list.Append($"url = \"{urls[i]}?r={i}\"\noutput = \"{Path.Combine(target, $"c{i}.ab")}\"\n");
        curlList = Path.Combine(folder, "curl.txt");
        File.WriteAllText(curlList, list.ToString());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        server.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void Curl() => ExternalTool.Run("curl", "-s", "-f", "-K", curlList);

    [Benchmark]
    public void Host() => HostDownload.FetchAll(urls, targets, md5s, HostDownload.Spin);

    [Benchmark]
    public void HostUntilFlushed() => HostDownload.FetchAll(urls, targets, md5s, HostDownload.Spin, untilFlushed: true);

    [Benchmark]
    public void HostAt60Fps() => HostDownload.FetchAll(urls, targets, md5s, HostDownload.NextFrame);
}
