namespace Vantoro.Lua;

/// <summary>A host function got an argument of the wrong kind; reported to the script as "bad argument #n to 'f' (...)".</summary>
public sealed class LuaArgumentException(int argument, string problem) : Exception(problem)
{
    public int Argument { get; } = argument;

    public static LuaArgumentException Expected(int argument, string expected, string got) =>
        new(argument, $"{expected} expected, got {got}");
}
