namespace Vantoro.Lua;

/// <summary>A Lua error (with its traceback) that reached C# while a script further up the stack is still running.</summary>
public sealed class LuaException(string message) : Exception(message);
