namespace Vantoro.Host.Update;

/// <summary>
/// Resolves names that come from outside (version files, archive entries) against a folder, refusing every
/// name that would land outside it: absolute paths, drive letters, "..", control characters.
/// </summary>
public static class SafePath
{
    /// <summary>The full path of <paramref name="name"/> inside <paramref name="folder"/>, or null when the name is refused.</summary>
    public static string? Resolve(string folder, string name)
    {
        if (!IsSafeName(name)) return null;
        var root = Path.GetFullPath(folder);
        if (!Path.EndsInDirectorySeparator(root)) root += Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, name));
        return full.StartsWith(root, StringComparison.Ordinal) && full.Length > root.Length ? full : null;
    }

    /// <summary>True for a relative name of "/"-separated parts, none of them empty, "." or "..", without "\", ":" or control characters.</summary>
    public static bool IsSafeName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.StartsWith('/')) return false;
        foreach (var c in name)
            if (c < 0x20 || c == 0x7F || c == '\\' || c == ':') return false;
        foreach (var part in name.Split('/'))
            if (part.Length == 0 || part == "." || part == "..") return false;
        return true;
    }
}
