using System.Text.Json;

namespace Vantoro.Host.App;

/// <summary>
/// Values fixed when a game is built (SDK keys, the analytics key, the AES tool's defaults), kept in
/// "vantoro.settings.json" beside the executable instead of in code. A studio edits that file per build.
/// </summary>
public static class BuildSettings
{
    public const string FileName = "vantoro.settings.json";

    private static Dictionary<string, string>? values;

    /// <summary>The value of a key, or the fallback when the file or the key is missing.</summary>
    public static string Get(string key, string fallback = "")
    {
        values ??= Load(Path.Combine(AppContext.BaseDirectory, FileName));
        return values.TryGetValue(key, out var v) ? v : fallback;
    }

    /// <summary>Lays the values of another settings file over the loaded ones; false (and a console line) when it cannot be read.</summary>
    public static bool Overlay(string path)
    {
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"Build settings file not found: {path}");
            return false;
        }
        values ??= Load(Path.Combine(AppContext.BaseDirectory, FileName));
        foreach (var (key, value) in Load(path)) values[key] = value;
        return true;
    }

    /// <summary>Replaces the loaded values (tests and tools).</summary>
    public static void Use(IDictionary<string, string> settings) => values = new Dictionary<string, string>(settings);

    /// <summary>Reads a flat JSON object of string values; anything unreadable gives an empty set and a console line.</summary>
    public static Dictionary<string, string> Load(string path)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            if (!File.Exists(path)) return result;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var p in doc.RootElement.EnumerateObject())
                result[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine($"Build settings unreadable: {path}: {e.Message}");
        }
        return result;
    }
}
