namespace Vantoro.Lua.Debugging;

/// <summary>Why the game stopped, in the words the debug protocol uses.</summary>
public enum StopKind { Breakpoint, Step, Pause, Exception }
