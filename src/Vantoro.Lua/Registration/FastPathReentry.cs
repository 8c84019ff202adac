namespace Vantoro.Lua.Registration;

/// <summary>A host function reached by a compiled call tried to run Lua or touch the Lua state; refused before anything ran.</summary>
internal sealed class FastPathReentry(string message) : Exception(message);
