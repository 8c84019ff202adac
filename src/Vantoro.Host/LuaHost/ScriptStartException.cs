namespace Vantoro.Host.LuaHost;

/// <summary>The scripts could not start (no main.lua, no global main, or an error in either); the Lua error with its traceback is already logged.</summary>
public sealed class ScriptStartException(string reason) : Exception(reason)
{
    /// <summary>The reason in one line, for the player.</summary>
    public string Reason { get; } = reason;
}
