using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Vantoro.Engine;

/// <summary>
/// Key/value preferences (strings, 32-bit integers, floats) kept in one UTF-8 JSON file.
/// File format: one JSON object; each key maps to an object with one member naming the type:
/// <c>{"s": "text"}</c>, <c>{"i": 42}</c> or <c>{"f": "0.5"}</c> (floats as round-trip invariant
/// text so NaN and infinities survive). Saves write a temporary file beside the real one, flush it
/// to disk and rename it into place, so the real file is always either the old or the new content.
/// An unreadable or corrupt file is reported through the warning callback (default: the engine log) and read as empty.
/// A store without a path lives in memory only. All members are thread-safe.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>Suffix of the temporary file a save writes before renaming it over the real file.</summary>
    public const string TempSuffix = ".tmp";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly object mLock = new();
    private readonly Dictionary<string, PreferenceValue> mValues = new(StringComparer.Ordinal);
    private readonly Action<string>? mWarn;
    private bool mDirty;

    /// <summary>An in-memory store: nothing is read or written to disk.</summary>
    public PreferenceStore(Action<string>? warn = null)
    {
        mWarn = warn;
    }

    private PreferenceStore(string path, Action<string>? warn)
    {
        FilePath = Path.GetFullPath(path);
        mWarn = warn;
        Load();
    }

    /// <summary>The file this store reads and saves, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>True when a change has not been saved yet.</summary>
    public bool IsDirty
    {
        get { lock (mLock) return mDirty; }
    }

    /// <summary>Opens the store kept at <paramref name="path"/>; a missing file is an empty store.</summary>
    public static PreferenceStore Open(string path, Action<string>? warn = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return new PreferenceStore(path, warn);
    }

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceKind.String, out var v) ? v.Text! : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out var v) ? v.Float : defaultValue;

    public void SetString(string key, string? value) => Set(key, PreferenceValue.OfString(CheckText(value ?? "", nameof(value))));

    public void SetInt(string key, int value) => Set(key, PreferenceValue.OfInt(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.OfFloat(value));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (mLock) return mValues.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (mLock)
        {
            if (mValues.Remove(key)) mDirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (mLock)
        {
            if (mValues.Count == 0) return;
            mValues.Clear();
            mDirty = true;
        }
    }

    /// <summary>
    /// Writes unsaved changes to the file (no-op when nothing changed or the store is in memory).
    /// Returns false, with a warning, when the write failed; the changes stay unsaved for a later try.
    /// </summary>
    public bool Save()
    {
        lock (mLock)
        {
            if (!mDirty || FilePath == null) return true;
            var temp = FilePath + TempSuffix;
            try
            {
                var folder = Path.GetDirectoryName(FilePath);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(Serialize());
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temp, FilePath, overwrite: true);
                mDirty = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryDelete(temp);
                Warn($"Failed to save preferences to {FilePath}: {e.Message}");
                return false;
            }
        }
    }

    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (mLock)
        {
            return mValues.TryGetValue(key, out value) && value.Kind == kind;
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        CheckText(key ?? throw new ArgumentNullException(nameof(key)), nameof(key));
        lock (mLock)
        {
            if (mValues.TryGetValue(key, out var old) && old.Equals(value)) return;
            mValues[key] = value;
            mDirty = true;
        }
    }

    // Text with unpaired surrogates cannot be written as UTF-8 and would make every later save fail.
    private static string CheckText(string text, string paramName)
    {
        try
        {
            StrictUtf8.GetByteCount(text);
        }
        catch (EncoderFallbackException)
        {
            throw new ArgumentException("Preference text is not valid Unicode (unpaired surrogate).", paramName);
        }
        return text;
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return;
            bytes = File.ReadAllBytes(FilePath!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn($"Failed to read preferences from {FilePath}: {e.Message}");
            return;
        }
        try
        {
            Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or FormatException or ArgumentException or InvalidOperationException)
        {
            mValues.Clear();
            Warn($"Preferences file {FilePath} is corrupt and was ignored: {e.Message}");
        }
    }

    private void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new FormatException("the top level is not an object");
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            if (TryParseValue(entry.Value, out var value)) mValues[entry.Name] = value;
            else Warn($"Preferences file {FilePath}: entry '{entry.Name}' is malformed and was ignored");
        }
    }

    private static bool TryParseValue(JsonElement element, out PreferenceValue value)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object) return false;
        using var members = element.EnumerateObject();
        if (!members.MoveNext()) return false;
        var member = members.Current;
        if (members.MoveNext()) return false;
        switch (member.Name)
        {
            case "s" when member.Value.ValueKind == JsonValueKind.String:
                value = PreferenceValue.OfString(member.Value.GetString()!);
                return true;
            case "i" when member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out var i):
                value = PreferenceValue.OfInt(i);
                return true;
            case "f" when member.Value.ValueKind == JsonValueKind.String
                && float.TryParse(member.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                value = PreferenceValue.OfFloat(f);
                return true;
            default:
                return false;
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in mValues.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                writer.WriteStartObject(key);
                switch (value.Kind)
                {
                    case PreferenceKind.String: writer.WriteString("s", value.Text); break;
                    case PreferenceKind.Int: writer.WriteNumber("i", value.Int); break;
                    default: writer.WriteString("f", value.Float.ToString("R", CultureInfo.InvariantCulture)); break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void Warn(string message)
    {
        (mWarn ?? EngineLog.LogWarning)(message);
    }
}
