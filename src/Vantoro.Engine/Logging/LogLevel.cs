namespace Vantoro.Engine;

/// <summary>Severity of an engine log line; sinks show lines at or above their level.</summary>
public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}
