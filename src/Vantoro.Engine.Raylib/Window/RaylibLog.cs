using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vantoro.Engine.Raylib;

/// <summary>Sends raylib's warnings and errors to the engine log instead of stdout.</summary>
internal static unsafe class RaylibLog
{
    private static bool _installed;
    private static List<string>? _collected;

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Runs <paramref name="action"/> with raylib's log silenced (for calls whose failure is reported once by the caller).</summary>
    public static void Quietly(Action action)
    {
        Install();
        RL.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            action();
        }
        finally
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    /// <summary>Runs <paramref name="action"/> and returns the warnings and errors raylib gave during it (they still reach the log).</summary>
    public static List<string> Collect(Action action)
    {
        Install();
        var lines = new List<string>();
        _collected = lines;
        try
        {
            action();
        }
        finally
        {
            _collected = null;
        }
        return lines;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = "raylib: " + Logging.GetLogMessage((nint)text, (nint)args);
            if (level >= (int)TraceLogLevel.Warning) _collected?.Add(message);
            if (level >= (int)TraceLogLevel.Error) EngineLog.LogError(message);
            else if (level == (int)TraceLogLevel.Warning) EngineLog.LogWarning(message);
            else EngineLog.Log(message);
        }
        catch (Exception)
        {
            // An exception must not cross back into native code; a lost log line is the lesser harm.
        }
    }
}
