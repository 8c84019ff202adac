using System.IO.Compression;

namespace Vantoro.Host.Update;

/// <summary>
/// Extracts a zip archive into a folder, entries in archive order, each file through a temporary name and a
/// rename so a stopped extraction never leaves a half-written file under a real name. Entry names are checked
/// before anything is written: one that would land outside the folder refuses the whole archive.
/// </summary>
public static class ZipExtractor
{
    public const int BufferSize = 2048;
    public const string TempSuffix = ".extract";

    /// <summary>
    /// Writes every file entry of <paramref name="archive"/> below <paramref name="folder"/>, replacing existing
    /// files; folder entries write nothing, empty file entries write empty files. After each entry
    /// <paramref name="progress"/> gets the share of the archive's compressed data done so far (1 after the last).
    /// </summary>
    /// <exception cref="InvalidDataException">The archive is damaged, or an entry's name is refused.</exception>
    public static void Extract(Stream archive, string folder, Action<float>? progress, CancellationToken cancel = default)
    {
        using var zip = new ZipArchive(archive, ZipArchiveMode.Read, leaveOpen: true);
        var entries = zip.Entries;
        var targets = new string?[entries.Count];
        long total = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var name = entries[i].FullName.Replace('\\', '/');
            total += entries[i].CompressedLength;
            if (name.Length == 0 || name.EndsWith('/')) continue;
            targets[i] = SafePath.Resolve(folder, name) ?? throw new InvalidDataException("Archive entry outside the target folder refused: " + name);
        }

        var buffer = new byte[BufferSize];
        long done = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            cancel.ThrowIfCancellationRequested();
            if (targets[i] is { } target) Write(entries[i], target, buffer, cancel);
            done += entries[i].CompressedLength;
            progress?.Invoke(total > 0 ? (float)((double)done / total) : (float)(i + 1) / entries.Count);
        }
    }

    private static void Write(ZipArchiveEntry entry, string target, byte[] buffer, CancellationToken cancel)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var temp = target + TempSuffix;
        try
        {
            using (var input = entry.Open())
            using (var output = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                int read;
                while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
                {
                    cancel.ThrowIfCancellationRequested();
                    output.Write(buffer, 0, read);
                }
            }
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
