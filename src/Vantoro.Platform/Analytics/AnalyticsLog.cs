using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Vantoro.Engine;

namespace Vantoro.Platform;

/// <summary>
/// Where the desktop's analytics client and attribution SDK stand-ins send their events: one JSON
/// object per line {"time", "class", "method", "args"} appended to "analytics.jsonl" in the
/// persistent data folder. A line that cannot be written is logged as a warning and dropped.
/// </summary>
public static class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";

    private static readonly object m_lockObject = new();
    private static string? mFilePath;

    /// <summary>The log file; by default <see cref="FileName"/> in the running engine's persistent data folder.</summary>
    public static string? FilePath
    {
        get => mFilePath ?? (Application.isPlaying ? Path.Combine(Application.persistentDataPath, FileName) : null);
        set => mFilePath = value;
    }

    /// <summary>Appends one call: the class (or client) name, the method and its arguments.</summary>
    public static void Write(string className, string method, IReadOnlyList<object?> args)
    {
        var line = Format(DateTime.UtcNow, className, method, args);
        var path = FilePath;
        if (path == null)
        {
            EngineLog.LogWarning($"Analytics: no log file, dropped {className}.{method}");
            return;
        }
        lock (m_lockObject)
        {
            try
            {
                File.AppendAllText(path, line + "\n", new UTF8Encoding(false));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.LogWarning($"Analytics: could not write {path}: {e.Message}");
            }
        }
    }

    /// <summary>The JSON line of one call (without the line break).</summary>
    public static string Format(DateTime utcTime, string className, string method, IReadOnlyList<object?> args)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", utcTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("class", className);
            json.WriteString("method", method);
            json.WritePropertyName("args");
            json.WriteStartArray();
            foreach (var arg in args) WriteValue(json, arg);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case string s: json.WriteStringValue(s); break;
            case bool b: json.WriteBooleanValue(b); break;
            case int i: json.WriteNumberValue(i); break;
            case long l: json.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): json.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): json.WriteNumberValue(d); break;
            case float or double: json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
            case IDictionary map:
                json.WriteStartObject();
                foreach (DictionaryEntry entry in map)
                {
                    json.WritePropertyName(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "");
                    WriteValue(json, entry.Value);
                }
                json.WriteEndObject();
                break;
            default: json.WriteStringValue(value.ToString()); break;
        }
    }
}
