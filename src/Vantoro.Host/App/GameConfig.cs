using System.Globalization;

namespace Vantoro.Host.App;

/// <summary>
/// The process-wide store of configuration texts, filled from the server configuration file
/// (lines of key=value). Typed reads parse the stored text on every call and never fail.
/// </summary>
public static class GameConfig
{
    private static readonly string[] FalseWords = ["", "false", "no", "null", "nil"];

    private static readonly Dictionary<string, string> configs = new(StringComparer.Ordinal);

    /// <summary>Stores every key=value line of <paramref name="text"/>; lines without "=" are skipped.</summary>
    public static void Set(string? text)
    {
        if (text == null) return;
        Set(text.Split('\n'));
    }

    public static void Set(string?[]? lines)
    {
        if (lines == null) return;
        foreach (var line in lines)
        {
            if (line == null) continue;
            var parts = line.Trim().Replace(" ", "").Split('=');
            if (parts.Length < 2) continue;
            configs[parts[0]] = parts[1];
        }
    }

    public static void Add(string key, string value) => configs[key] = value ?? "";

    /// <summary>Stores the number in general form with up to 15 significant digits ("0.3", "12").</summary>
    public static void Add(string key, double value) => configs[key] = value.ToString("G15", CultureInfo.InvariantCulture);

    public static void Add(string key, bool value) => configs[key] = value ? "True" : "False";

    public static string TryGet(string key) => key != null && configs.TryGetValue(key, out var value) ? value : "";

    public static string Get(string key) => TryGet(key);

    public static int GetInt(string key) =>
        int.TryParse(TryGet(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    // Server files are written with "." as decimal point whatever the player's locale is.
    public static float GetFloat(string key) =>
        float.TryParse(TryGet(key), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : 0f;

    public static bool GetBool(string key) => !FalseWords.Contains(TryGet(key).ToLowerInvariant());
}
