using System.Reflection;

namespace Vantoro.Lua;

/// <summary>Where Lua errors go until the host sets <see cref="LuaState.Log"/>: the engine log's error channel if present, else stderr.</summary>
internal static class DefaultLog
{
    static readonly Action<string>? EngineError = FindEngineLog();

    public static void Write(string message)
    {
        if (EngineError != null) EngineError(message);
        else Console.Error.WriteLine(message);
    }

    static Action<string>? FindEngineLog()
    {
        var method = typeof(Vantoro.Engine.EngineObject).Assembly.GetType("Vantoro.Engine.EngineLog")
            ?.GetMethod("LogError", BindingFlags.Public | BindingFlags.Static, [typeof(string)]);
        return method?.CreateDelegate<Action<string>>();
    }
}
