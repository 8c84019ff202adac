using BenchmarkDotNet.Attributes;
using Vantoro.DevServer.Resources;
using Vantoro.Host.Update;

namespace Vantoro.Benchmarks.Update;

/// <summary>
/// One 200 MB file through the host's download path after a first attempt that the server cut off at 90 %
/// (made again before every iteration, outside the measured time): <see cref="Resumed"/> asks only for the rest
/// with a range request; <see cref="Whole"/> fetches the whole file with no partial left. The cleanup prints the
/// bytes the resumed fetch took over the network, which must stay under 25 MB.
/// </summary>
public class ResumeBenchmarks
{
    private const int Size = 200 << 20;
    private const long CutAt = Size / 10 * 9;
    private const long FetchLimit = 25L << 20;

    private string folder = null!;
    private ResourceServer server = null!;
    private DownloadItem[] items = null!;
    private long fetched = -1;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("vantoro-bench-resume-").FullName;
        var remote = Path.Combine(folder, "remote");
        Directory.CreateDirectory(remote);
        string md5 = HostDownload.WriteRandomFile(Path.Combine(remote, "big.ab"), Size);
        server = ResourceServer.Start(new ResourceServerOptions { Port = 0, Root = remote });
        items = HostDownload.Items(server.BaseAddress, Path.Combine(folder, "cache"), [("big.ab", md5, Size)]);
        Directory.CreateDirectory(Path.Combine(folder, "cache"));
    }

    /// <summary>A first attempt the server drops after 90 % of the body; its bytes stay as the partial.</summary>
    [IterationSetup(Target = nameof(Resumed))]
    public void Interrupt()
    {
        server.SetFault("/big.ab", new ResourceFault { DropAfterBytes = CutAt, Times = 1 });
        try
        {
            HostDownload.FetchAll(items, HostDownload.Spin);
            throw new InvalidOperationException("the interrupted attempt succeeded");
        }
        catch (IOException) { }
        var partial = new FileInfo(items[0].DownloadPath + Vantoro.Engine.WebRequest.PartSuffix);
        if (!partial.Exists || partial.Length < CutAt / 2) throw new InvalidOperationException("the interrupted attempt kept no partial");
    }

    [IterationSetup(Target = nameof(Whole))]
    public void NoPartial() => File.Delete(items[0].DownloadPath + Vantoro.Engine.WebRequest.PartSuffix);

    [IterationCleanup]
    public void WaitForFlush() => HostDownload.WaitForFlush(items);

    [GlobalCleanup]
    public void Cleanup()
    {
        if (fetched >= 0) Console.WriteLine($"// resumed fetch took {fetched / 1048576.0:F1} MiB over the network (limit {FetchLimit / 1048576} MiB)");
        server.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void Resumed()
    {
        fetched = HostDownload.FetchAll(items, HostDownload.Spin);
        if (fetched >= FetchLimit) throw new InvalidOperationException($"the resumed fetch took {fetched} bytes");
    }

    [Benchmark(Baseline = true)]
    public void Whole() => HostDownload.FetchAll(items, HostDownload.Spin);
}
