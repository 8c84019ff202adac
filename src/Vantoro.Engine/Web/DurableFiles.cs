namespace Vantoro.Engine;

/// <summary>Brings files that were written without an fsync to stable storage, before a list that names them is committed.</summary>
public static class DurableFiles
{
    /// <summary>Flushes each existing file of <paramref name="paths"/> to disk; missing ones (also ones removed meanwhile) are skipped.</summary>
    public static void Flush(IEnumerable<string> paths)
    {
        foreach (var path in paths)
        {
            if (!File.Exists(path)) continue;
            try
            {
                using var file = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 0);
                file.Flush(flushToDisk: true);
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { }
        }
    }

    /// <summary>Creates <paramref name="path"/> as an empty file (or empties it) and flushes it to disk.</summary>
    public static void CreateEmpty(string path)
    {
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 0);
        file.Flush(flushToDisk: true);
    }
}
