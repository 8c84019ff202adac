namespace Vantoro.Lua.Debugging;

/// <summary>How to run on from a stop.</summary>
public enum StepKind { Continue, Over, In, Out }
