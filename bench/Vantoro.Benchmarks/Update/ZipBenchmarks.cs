/*
 * Compares two ways of unpacking the same archive. Setup builds it once from a fixed random seed,
 * so its entries have the same content in every run. Before each iteration the output folder is
 * deleted and made anew, so neither extractor meets files left by an earlier one.
 */
using System.IO.Compression;
using System.Text;
using BenchmarkDotNet.Attributes;
using Vantoro.Host.Update;

namespace Vantoro.Benchmarks.Update;

/// <summary>
/// A first-run archive of about 50 MB (incompressible bundles and compressible text, deflated) extracted into an
/// empty folder: <c>ZipExtractor</c> over the archive's bytes read into memory, as the first-run step hands them
/// to the worker, against <c>unzip -q</c>.
/// </summary>
public class ZipBenchmarks
{
    private string folder = null!;
    private string archive = null!;
    private string output = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("vantoro-bench-zip-").FullName;
        archive = Path.Combine(folder, "abfile.zip");
        output = Path.Combine(folder, "out");
        var random = new Random(1);
        string[] words = ["local", "function", "return", "end", "self", "if", "then", "item", "count", "name", "value", "=", "(", ")", "\n"];
        using (var zip = ZipFile.Open(archive, ZipArchiveMode.Create))
        {
            // 80 entries of 512 KiB random bytes give 40 MiB that deflate cannot shrink; the 40
            // text entries below add about 1 MiB each before compression.
            for (int i = 0; i < 80; i++)
            {
                var data = new byte[512 << 10];
                random.NextBytes(data);
                // Disposed at the end of each pass, because an archive in create mode allows only
                // one open entry at a time.
                using var entry = zip.CreateEntry($"bundle{i}.ab", CompressionLevel.Optimal).Open();
                entry.Write(data);
            }
            for (int i = 0; i < 40; i++)
            {
                var text = new StringBuilder();
                while (text.Length < 1 << 20) text.Append(words[random.Next(words.Length)]).Append(' ');
                using var entry = zip.CreateEntry($"text{i}.ab", CompressionLevel.Optimal).Open();
                entry.Write(Encoding.UTF8.GetBytes(text.ToString()));
            }
        }
        // The length is final only here, since disposing the archive writes its central directory.
        Console.WriteLine($"// archive: {new FileInfo(archive).Length / 1e6:F1} MB");
    }

    [IterationSetup]
    public void Empty()
    {
        if (Directory.Exists(output)) Directory.Delete(output, recursive: true);
        Directory.CreateDirectory(output);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark(Baseline = true)]
    public void Unzip() => ExternalTool.Run("unzip", "-q", "-o", archive, "-d", output);

    [Benchmark]
    public void Extract()
    {
        // Reading the archive is part of the measured time, as unzip has to read it too.
        using var bytes = new MemoryStream(File.ReadAllBytes(archive));
        ZipExtractor.Extract(bytes, output, null);
    }
}
