namespace Vantoro.Lua;

/// <summary>A host function Lua can call: reads its arguments from <paramref name="call"/>, pushes results and returns their count.</summary>
public delegate int LuaHostFunction(LuaCall call);
