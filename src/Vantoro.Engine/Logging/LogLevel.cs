namespace Vantoro.Engine;

/// <summary>Severity of an engine log line; sinks show lines at or above their level.</summary>
public enum LogLevel
{
    /// <summary>Detail for whoever debugs the host: written to the log file, not to the console by default.</summary>
    Debug = -1,
    Info = 0,
    Warning = 1,
    Error = 2,
}
