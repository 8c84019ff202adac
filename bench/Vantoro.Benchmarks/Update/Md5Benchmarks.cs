/*
 * Times hashing one file in process against running md5sum on it, after the setup has written the
 * file and checked that both give the same digest.
 */
using BenchmarkDotNet.Attributes;
using Vantoro.Host;

namespace Vantoro.Benchmarks.Update;

/// <summary>The MD5 of a 200 MB file (in the page cache): <c>Util.md5file</c> against md5sum.</summary>
public class Md5Benchmarks
{
    private const int Size = 200 << 20;

    private string folder = null!;
    private string file = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("vantoro-bench-md5-").FullName;
        file = Path.Combine(folder, "big.ab");
        var data = new byte[Size];
        new Random(1).NextBytes(data);
        File.WriteAllBytes(file, data);
        if (Md5File() != Md5Sum()) throw new InvalidOperationException("md5file and md5sum disagree");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// md5sum prints the digest's 32 hex digits before the file name, so the slice keeps only them;
    /// the time includes starting the process.
    /// </summary>
    [Benchmark(Baseline = true)]
    public string Md5Sum() => ExternalTool.Run("md5sum", file)[..32];

    [Benchmark]
    public string Md5File() => Util.md5file(file);
}
