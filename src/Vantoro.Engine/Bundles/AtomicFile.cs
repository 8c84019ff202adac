namespace Vantoro.Engine;

/// <summary>Writes files through a temporary file in the same folder and a rename, so no reader ever sees half a file.</summary>
public static class AtomicFile
{
    private const string TempSuffix = ".tmp";

    /// <summary>Whether <paramref name="fileName"/> is the shape of the temporary name a write left behind when its process was killed.</summary>
    public static bool IsTemporaryName(string fileName) =>
        fileName.Length > 1 + 1 + 8 + TempSuffix.Length && fileName[0] == '.' && fileName.EndsWith(TempSuffix, StringComparison.Ordinal)
        && fileName[^(TempSuffix.Length + 9)] == '.';

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..8] + TempSuffix);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Copies through a temporary file and a rename.</summary>
    public static void Copy(string source, string destination) => WriteAllBytes(destination, File.ReadAllBytes(source));

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
