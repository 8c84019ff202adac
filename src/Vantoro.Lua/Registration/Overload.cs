namespace Vantoro.Lua.Registration;

/// <summary>Tests whether the Lua arguments (from stack index 1) fit one overload.</summary>
internal delegate bool ArgumentMatcher(LuaState state, nint L);

/// <summary>
/// One signature of a host function; ArgCount counts every stack argument (self included), -1 takes any.
/// Fast is its compiled-call form when every argument and the result are numbers.
/// </summary>
internal sealed record Overload(int ArgCount, ArgumentMatcher? Matches, LuaHostFunction Function, LuaSignature? Signature = null,
    FastFunction? Fast = null);
