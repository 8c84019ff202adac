namespace Vantoro.Build;

/// <summary>
/// The build's output folder. A file is written (temp file + rename) only when its content changed, and each
/// folder the build owns is pruned of files the build no longer makes.
/// </summary>
internal sealed class OutputTree(BuildLayout layout, BuildResult result)
{
    public string PathOf(string relative) => layout.Path(relative);

    public void Write(string relative, byte[] data)
    {
        var path = PathOf(relative);
        if (File.Exists(path) && new FileInfo(path).Length == data.LongLength && File.ReadAllBytes(path).AsSpan().SequenceEqual(data)) return;
        Vantoro.Engine.AtomicFile.WriteAllBytes(path, data);
        result.Written.Add(relative);
    }

    /// <summary>Writes every file into <paramref name="folder"/> and deletes the other files there.</summary>
    public void Sync(string folder, IReadOnlyDictionary<string, byte[]> files)
    {
        foreach (var (name, data) in files) Write(folder + "/" + name, data);
        var dir = PathOf(folder);
        if (!Directory.Exists(dir)) return;
        foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(dir, file).Replace(Path.DirectorySeparatorChar, '/');
            if (files.ContainsKey(relative)) continue;
            File.Delete(file);
            result.Deleted.Add(folder + "/" + relative);
        }
    }
}
