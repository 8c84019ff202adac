namespace Vantoro.Lua;

/// <summary>
/// Supplies script bytes (source text or bytecode, as the host trusts) to <c>require</c>, <c>dofile</c>, <c>loadfile</c>
/// and <see cref="LuaState.DoFile"/>. File names are relative with '/' separators ("main.lua", "net/network.lua").
/// Override <see cref="ReadFile"/> for other sources; return null when the script does not exist.
/// </summary>
public class LuaFileLoader
{
    readonly List<string> _searchPaths = [];

    public LuaFileLoader() => Instance = this;

    /// <summary>The loader constructed last; a state made without an explicit loader uses it.</summary>
    public static LuaFileLoader? Instance { get; private set; }

    /// <summary>When true, the default <see cref="ReadFile"/> reads from the registered bundles instead of the folders.</summary>
    public bool BundleMode { get; set; }

    /// <summary>Script bundles by name; each reads a script's bytes by file name, or gives null.</summary>
    public Dictionary<string, Func<string, byte[]?>> Bundles { get; } = new(StringComparer.Ordinal);

    public IReadOnlyList<string> SearchPaths => _searchPaths;

    public void AddBundle(string name, Func<string, byte[]?> read) => Bundles[name] = read;

    public bool RemoveBundle(string name) => Bundles.Remove(name);

    /// <summary>Adds a folder to search in file mode; folders are searched in the order they were added.</summary>
    public void AddSearchPath(string folder)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (!_searchPaths.Contains(full)) _searchPaths.Add(full);
    }

    public bool RemoveSearchPath(string folder) => _searchPaths.Remove(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)));

    /// <summary>The full path of the first search folder holding <paramref name="fileName"/>, or null.</summary>
    public string? FindFile(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName.Contains('\0')) return null;
        if (Path.IsPathRooted(fileName)) return File.Exists(fileName) ? fileName : null;
        foreach (var folder in _searchPaths)
        {
            var path = Path.GetFullPath(Path.Combine(folder, fileName));
            // Keeps "../" names inside the search folders.
            if (!path.StartsWith(folder + "/", StringComparison.Ordinal)) continue;
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>The script's bytes, or null when it does not exist.</summary>
    public virtual byte[]? ReadFile(string fileName)
    {
        if (BundleMode)
        {
            foreach (var read in Bundles.Values)
                if (read(fileName) is { } bytes) return bytes;
            return null;
        }
        var path = FindFile(fileName);
        return path == null ? null : File.ReadAllBytes(path);
    }
}
