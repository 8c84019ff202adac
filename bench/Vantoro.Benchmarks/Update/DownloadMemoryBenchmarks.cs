/*
 * Measures how far process memory rises while one large file goes through the download path. Setup
 * serves a random file from a local server and fetches a small one first, so that one-time costs
 * fall before the baseline is read. Each benchmark call runs a sampler thread that raises two
 * shared peak fields until the download ends. The peaks are never reset, so the cleanup reports
 * the highest values over all iterations.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Vantoro.DevServer.Resources;

namespace Vantoro.Benchmarks.Update;

/// <summary>
/// One 200 MB file through the host's download path while a sampler reads the process working set and the managed
/// heap every 2 ms; the cleanup prints the peaks above the baseline taken after the setup (server up, client warm).
/// </summary>
[MemoryDiagnoser]
public class DownloadMemoryBenchmarks
{
    /// <summary>
    /// 209,715,200 bytes, exactly 200 of the 1 MB chunks WriteRandomFile writes; a remainder would
    /// be dropped, leaving the file shorter than its listed size.
    /// </summary>
    private const int Size = 200 << 20;

    private string folder = null!;
    private ResourceServer server = null!;
    private Vantoro.Host.Update.DownloadItem[] items = null!;
    private long baseWorkingSet;
    private long baseManaged;
    private long peakWorkingSet;
    private long peakManaged;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("vantoro-bench-memory-").FullName;
        var remote = Path.Combine(folder, "remote");
        Directory.CreateDirectory(remote);
        string md5 = HostDownload.WriteRandomFile(Path.Combine(remote, "big.ab"), Size);
        File.WriteAllBytes(Path.Combine(remote, "small.ab"), new byte[1000]);
        server = ResourceServer.Start(new ResourceServerOptions { Port = 0, Root = remote });
        items = HostDownload.Items(server.BaseAddress, folder, [("big.ab", md5, Size)]);
        var small = File.ReadAllBytes(Path.Combine(remote, "small.ab"));
        var warmUp = HostDownload.Items(server.BaseAddress, folder, [("small.ab", Convert.ToHexStringLower(MD5.HashData(small)), small.Length)]);
        HostDownload.FetchAll(warmUp, HostDownload.Spin);
        HostDownload.WaitForFlush(warmUp);
        // The second collection frees objects whose finalizers ran after the first, so setup
        // leftovers do not raise the baseline and hide part of the peak.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var self = Process.GetCurrentProcess();
        baseWorkingSet = self.WorkingSet64;
        baseManaged = GC.GetTotalMemory(false);
    }

    [IterationCleanup]
    public void WaitForFlush() => HostDownload.WaitForFlush(items);

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// peak working set above baseline: {(peakWorkingSet - baseWorkingSet) / 1048576.0:F1} MiB (baseline {baseWorkingSet / 1048576.0:F1} MiB); " +
            $"peak managed heap above baseline: {(peakManaged - baseManaged) / 1048576.0:F1} MiB");
        server.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void Download200MB()
    {
        var done = false;
        var sampler = new Thread(() =>
        {
            using var self = Process.GetCurrentProcess();
            while (!Volatile.Read(ref done))
            {
                // Process caches its figures; without the refresh each pass would read the first
                // working set again.
                self.Refresh();
                peakWorkingSet = Math.Max(peakWorkingSet, self.WorkingSet64);
                peakManaged = Math.Max(peakManaged, GC.GetTotalMemory(false));
                Thread.Sleep(2);
            }
        });
        sampler.Start();
        HostDownload.FetchAll(items, HostDownload.Spin);
        Volatile.Write(ref done, true);
        // Joining ends the writes to the peak fields before the next call's sampler or the cleanup
        // uses them.
        sampler.Join();
    }
}
