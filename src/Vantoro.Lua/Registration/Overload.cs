namespace Vantoro.Lua.Registration;

/// <summary>Tests whether the Lua arguments (from stack index 1) fit one overload.</summary>
internal delegate bool ArgumentMatcher(LuaState state, nint L);

/// <summary>
/// One signature of a host function; ArgCount counts every stack argument (self included), -1 takes any.
/// ReadsByGet: the function reads its arguments only through <see cref="LuaCall.Get{T}"/> and the instance.
/// Fast is its compiled-call form when every argument and the result are numbers.
/// </summary>
internal sealed record Overload(int ArgCount, ArgumentMatcher? Matches, LuaHostFunction Function, LuaSignature? Signature = null,
    bool ReadsByGet = false, FastFunction? Fast = null)
{
    /// <summary>
    /// Where each argument starts on the stack when engine values come spread into their fields (index 0 unused,
    /// one past the last argument at the end), or null when this overload takes no engine value or reads its own way.
    /// </summary>
    public int[]? SpreadLayout()
    {
        if (!ReadsByGet || ArgCount < 0 || Signature?.Parameters is not { } parameters) return null;
        int first = ArgCount - parameters.Count;
        var layout = new int[ArgCount + 2];
        bool spread = false;
        int next = 1;
        for (int arg = 1; arg <= ArgCount; arg++)
        {
            layout[arg] = next;
            int width = 1;
            if (arg > first && Values.EngineValues.TryGetKind(parameters[arg - first - 1], out var kind))
            {
                width = Values.EngineValues.FieldCount(kind);
                spread = true;
            }
            next += width;
        }
        layout[ArgCount + 1] = next;
        return spread || ResultKind() != '.' ? layout : null;
    }

    /// <summary>
    /// The argument kinds as the script-side wrapper reads them, then '>' and the result's: '.' a plain value, or
    /// the engine value kind's digit (1 up).
    /// </summary>
    public string SpreadKinds() => ArgumentKinds() + ">" + ResultKind();

    char ResultKind() =>
        Signature?.Result is { } result && Values.EngineValues.TryGetKind(result, out var kind) ? (char)('1' + (int)kind) : '.';

    string ArgumentKinds()
    {
        var parameters = Signature!.Parameters!;
        int first = ArgCount - parameters.Count;
        var kinds = new char[ArgCount];
        for (int arg = 1; arg <= ArgCount; arg++)
            kinds[arg - 1] = arg > first && Values.EngineValues.TryGetKind(parameters[arg - first - 1], out var kind) ? (char)('1' + (int)kind) : '.';
        return new string(kinds);
    }
}
