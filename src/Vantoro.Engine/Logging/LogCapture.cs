namespace Vantoro.Engine;

/// <summary>Collects every engine log line while it is alive (tests); dispose to stop.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();

    internal LogCapture() => EngineLog.EntryLogged += OnEntry;

    /// <summary>A snapshot of the captured lines, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }

    /// <summary>The captured texts, oldest first.</summary>
    public IReadOnlyList<string> Lines { get { lock (_entries) return _entries.Select(e => e.Text).ToArray(); } }

    public bool Contains(LogLevel level, string fragment)
    {
        lock (_entries) return _entries.Any(e => e.Level == level && e.Text.Contains(fragment, StringComparison.Ordinal));
    }

    private void OnEntry(LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
    }

    public void Dispose() => EngineLog.EntryLogged -= OnEntry;
}
