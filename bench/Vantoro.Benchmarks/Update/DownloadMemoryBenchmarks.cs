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
    private const int Size = 200 << 20;

    private string folder = null!;
    private ResourceServer server = null!;
    private string url = null!;
    private string md5 = null!;
    private string target = null!;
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
        // Written in chunks so that the baseline holds no trace of a 200 MB buffer.
        var chunk = new byte[1 << 20];
        var random = new Random(1);
        using (var hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5))
        using (var file = File.Create(Path.Combine(remote, "big.ab")))
        {
            for (int i = 0; i < Size / chunk.Length; i++)
            {
                random.NextBytes(chunk);
                file.Write(chunk);
                hash.AppendData(chunk);
            }
            md5 = Convert.ToHexStringLower(hash.GetHashAndReset());
        }
        File.WriteAllBytes(Path.Combine(remote, "small.ab"), chunk.AsSpan(0, 1000).ToArray());
        server = ResourceServer.Start(new ResourceServerOptions { Port = 0, Root = remote });
        url = server.BaseAddress + "big.ab";
        target = Path.Combine(folder, "big.ab");
        HostDownload.Fetch(server.BaseAddress + "small.ab", Path.Combine(folder, "small.ab"), Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(Path.Combine(remote, "small.ab")))), HostDownload.Spin);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var self = Process.GetCurrentProcess();
        baseWorkingSet = self.WorkingSet64;
        baseManaged = GC.GetTotalMemory(false);
    }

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
                self.Refresh();
                peakWorkingSet = Math.Max(peakWorkingSet, self.WorkingSet64);
                peakManaged = Math.Max(peakManaged, GC.GetTotalMemory(false));
                Thread.Sleep(2);
            }
        });
        sampler.Start();
        HostDownload.Fetch(url, target, md5, HostDownload.Spin);
        Volatile.Write(ref done, true);
        sampler.Join();
    }
}
