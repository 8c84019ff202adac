namespace Vantoro.Build;

/// <summary>The asset config: folder key ("UI" or "Art/Role") → naming mode 1, 2 or 3; and the asset-path → bundle-name rule.</summary>
public sealed class AssetConfig
{
    public const string FileName = "AssetConfig.txt";

    private readonly Dictionary<string, int> _modes;

    public AssetConfig(IReadOnlyDictionary<string, int> modes) => _modes = new Dictionary<string, int>(modes, StringComparer.Ordinal);

    public IReadOnlyDictionary<string, int> Modes => _modes;

    /// <summary>Parses key|mode lines; each bad line is an error with its line number.</summary>
    public static AssetConfig Parse(string text, string fileName, List<BuildError> errors)
    {
        var modes = new Dictionary<string, int>(StringComparer.Ordinal);
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0) continue;
            var parts = line.Split('|');
            if (parts.Length != 2 || parts[0].Length == 0)
            {
                errors.Add(new BuildError(fileName, i + 1, $"expected 'key|mode', got '{line}'"));
                continue;
            }
            var key = parts[0].Trim();
            var keySegments = key.Split('/');
            if (keySegments.Length > 2 || keySegments.Any(s => s.Length == 0))
                errors.Add(new BuildError(fileName, i + 1, $"key '{key}' must be one folder name or two joined by '/'"));
            else if (!int.TryParse(parts[1].Trim(), out int mode) || mode is < 1 or > 3)
                errors.Add(new BuildError(fileName, i + 1, $"mode '{parts[1].Trim()}' of key '{key}' must be 1, 2 or 3"));
            else if (!modes.TryAdd(key, mode))
                errors.Add(new BuildError(fileName, i + 1, $"key '{key}' is repeated"));
        }
        return new AssetConfig(modes);
    }

    /// <summary>The text of the "AssetConfig" asset: key|mode lines joined by line feeds, none after the last.</summary>
    public string ToAssetText() => string.Join('\n', _modes.Select(kv => $"{kv.Key}|{kv.Value}"));

    /// <summary>The bundle name of an asset path ("UI/Login/LoginPanel.png" → "ui_login.ab"), or null when no key covers it.</summary>
    public string? GetAssetBundleName(string path) => Vantoro.Host.Assets.AssetBundleNames.Resolve(_modes, path);
}
