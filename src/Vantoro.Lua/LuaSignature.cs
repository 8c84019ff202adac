namespace Vantoro.Lua;

/// <summary>
/// One overload of a registered function as scripts call it: the Lua-side arguments after the instance (null when the
/// function reads its own arguments), the result type (null when it returns nothing or its results vary) and the
/// parameter names where the registration gives them.
/// </summary>
public sealed record LuaSignature(IReadOnlyList<Type>? Parameters, Type? Result, IReadOnlyList<string>? Names = null);
