namespace Vantoro.Engine;

/// <summary>One line of the engine log as kept in the in-memory ring: level, local time and text.</summary>
public readonly record struct LogEntry(LogLevel Level, DateTime Time, string Text);
