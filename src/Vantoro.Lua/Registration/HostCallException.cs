namespace Vantoro.Lua.Registration;

/// <summary>A misuse of a host function whose message is complete as it stands (the script's line is added to it).</summary>
internal sealed class HostCallException(string message) : Exception(message);
