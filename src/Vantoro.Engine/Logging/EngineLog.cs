namespace Vantoro.Engine;

/// <summary>
/// The engine log. Every line fans out to the console (at or above <see cref="ConsoleLevel"/>), the log file
/// (when one is open), an in-memory ring of recent lines (for an on-screen overlay) and <see cref="MessageLogged"/>.
/// Safe to call from any thread; <see cref="MessageLogged"/> runs on the logging thread.
/// </summary>
public static class EngineLog
{
    private static readonly object Gate = new();
    private static LogEntry[] _ring = new LogEntry[200];
    private static int _ringStart, _ringCount;
    private static StreamWriter? _file;

    /// <summary>Raised for every line with its level and text (without time stamp).</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    // Captures keep the line as the other sinks wrote it, time stamp included.
    internal static event Action<LogEntry>? EntryLogged;

    /// <summary>Lowest level written to the console.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>False turns the console sink off.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>The open log file's path, or null.</summary>
    public static string? FilePath { get; private set; }

    public static void LogDebug(string message) => Write(LogLevel.Debug, message);
    public static void Log(string message) => Write(LogLevel.Info, message);
    public static void LogWarning(string message) => Write(LogLevel.Warning, message);
    public static void LogError(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception with its type, message and stack at error level, after an optional context line.</summary>
    public static void LogException(Exception exception, string? context = null)
    {
        var text = context is null ? exception.ToString() : context + "\n" + exception;
        Write(LogLevel.Error, text);
    }

    public static void Write(LogLevel level, string? message)
    {
        message ??= "";
        var entry = new LogEntry(level, DateTime.Now, message);
        lock (Gate)
        {
            if (_ringCount < _ring.Length) _ring[(_ringStart + _ringCount++) % _ring.Length] = entry;
            else { _ring[_ringStart] = entry; _ringStart = (_ringStart + 1) % _ring.Length; }

            // One line format for every sink: the time once, the level, the text.
            var line = Format(entry);
            if (_file is not null)
            {
                try { _file.WriteLine(line); }
                catch (IOException) { /* a failing log file must never take the caller down */ }
            }
            if (ConsoleEnabled && level >= ConsoleLevel)
            {
                var writer = level <= LogLevel.Info ? Console.Out : Console.Error;
                writer.WriteLine(line);
            }
        }
        try { MessageLogged?.Invoke(level, message); }
        catch (Exception) { /* a failing listener must not break logging */ }
        EntryLogged?.Invoke(entry);
    }

    /// <summary>The most recent lines, oldest first (at most the ring's capacity).</summary>
    public static LogEntry[] GetRecent()
    {
        lock (Gate)
        {
            var result = new LogEntry[_ringCount];
            for (int i = 0; i < _ringCount; i++) result[i] = _ring[(_ringStart + i) % _ring.Length];
            return result;
        }
    }

    /// <summary>Copies the most recent lines into <paramref name="into"/> (cleared first) without allocating a new array.</summary>
    public static void CopyRecent(List<LogEntry> into)
    {
        lock (Gate)
        {
            into.Clear();
            for (int i = 0; i < _ringCount; i++) into.Add(_ring[(_ringStart + i) % _ring.Length]);
        }
    }

    /// <summary>Capacity of the recent-lines ring; changing it clears the ring.</summary>
    public static int RingCapacity
    {
        get { lock (Gate) return _ring.Length; }
        set { lock (Gate) { _ring = new LogEntry[Math.Max(1, value)]; _ringStart = _ringCount = 0; } }
    }

    public static void ClearRecent() { lock (Gate) _ringStart = _ringCount = 0; }

    /// <summary>Appends all further lines to <paramref name="path"/> (folders are created); null closes the file.</summary>
    public static void OpenFile(string? path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            FilePath = null;
            if (string.IsNullOrEmpty(path)) return;
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            FilePath = path;
        }
    }

    /// <summary>Starts collecting lines until the returned capture is disposed.</summary>
    public static LogCapture Capture() => new();

    /// <summary>A line as the console and the log file show it: local time, level, text.</summary>
    public static string Format(LogEntry entry) => $"{entry.Time:yyyy-MM-dd HH:mm:ss.fff} {Tag(entry.Level)} {entry.Text}";

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Debug => "[Debug]",
        LogLevel.Warning => "[Warning]",
        LogLevel.Error => "[Error]",
        _ => "[Info]",
    };
}
