using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Vantoro.Lua.Values;
using static Vantoro.Lua.Native.LuaNative;

namespace Vantoro.Lua.Registration;

/// <summary>A host function as Lua sees it: one C closure whose upvalue is this callback's id.</summary>
internal sealed unsafe class HostCallback
{
    static readonly IdTable<HostCallback> s_callbacks = new(1024);

    public readonly LuaState State;
    public readonly string Name;
    Overload[] _overloads;
    public int Id { get; private set; }

    /// <summary>
    /// For the spread form of a function: where each argument starts on the stack (see <see cref="Overload.SpreadLayout"/>);
    /// an engine value result goes back as its fields too.
    /// </summary>
    public readonly int[]? Layout;

    HostCallback(LuaState state, string name, Overload[] overloads, int[]? layout)
    {
        State = state;
        Name = name;
        _overloads = overloads;
        Layout = layout;
    }

    /// <param name="layout">Set for the spread form of a single overload, whose engine values come as their fields.</param>
    public static HostCallback Create(LuaState state, string name, IReadOnlyList<Overload> overloads, int[]? layout = null)
    {
        // Catch-all overloads are tried after every typed one.
        var ordered = overloads.Where(o => o.ArgCount >= 0).Concat(overloads.Where(o => o.ArgCount < 0)).ToArray();
        var callback = new HostCallback(state, name, ordered, layout);
        callback.Id = s_callbacks.Add(callback);
        return callback;
    }

    public static HostCallback Create(LuaState state, string name, LuaHostFunction function) =>
        Create(state, name, [new Overload(-1, null, function)]);

    public void Free()
    {
        lock (s_callbacks.Gate)
        {
            if (Id == 0) return;
            s_callbacks.Remove(Id);
            Id = 0;
        }
    }

    /// <summary>Pushes the raw C closure (results follow the error protocol: the error marker and a message on failure).</summary>
    public void Push(nint L)
    {
        lua_pushinteger(L, Id);
        lua_pushcclosure(L, &Dispatch, 1);
    }

    [UnmanagedCallersOnly]
    static int Dispatch(nint L)
    {
        var callback = s_callbacks.Find((int)lua_tointeger(L, UpvalueIndex(1)));
        if (callback == null) return ErrorResult(L, "host function called after its state was closed", false);
        var state = callback.State;
        var outer = state.CurrentThread;
        state.CurrentThread = L;
        bool luaWasRunning = state.EnterHost();
        try
        {
            var overloads = callback._overloads;
            return overloads.Length == 1
                ? overloads[0].Function(new LuaCall(L, state, callback))
                : callback.InvokeOverloaded(L, overloads);
        }
        catch (Exception e)
        {
            return ErrorResult(L, callback.Describe(e), e is LuaException);
        }
        finally
        {
            state.LeaveHost(luaWasRunning);
            state.CurrentThread = outer;
        }
    }

    int InvokeOverloaded(nint L, Overload[] overloads)
    {
        int top = lua_gettop(L);
        foreach (var o in overloads)
        {
            if (o.ArgCount >= 0 && o.ArgCount != top) continue;
            if (o.Matches != null && !o.Matches(State, L)) continue;
            return o.Function(new LuaCall(L, State, this));
        }
        var kinds = string.Join(", ", Enumerable.Range(1, top).Select(i => LuaStrings.TypeName(L, i)));
        throw new HostCallException($"no overload of '{Name}' takes ({kinds})");
    }

    public string Describe(Exception e) => Describe(Name, e, ArgumentAt);

    /// <param name="argumentAt">The script's argument number of a stack index, when they differ.</param>
    public static string Describe(string name, Exception e, Func<int, int>? argumentAt = null)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        return e switch
        {
            LuaArgumentException a => $"bad argument #{argumentAt?.Invoke(a.Argument) ?? a.Argument} to '{name}' ({a.Message})",
            LuaException or HostCallException => e.Message,
            _ => $"{name}: {e.Message}",
        };
    }

    // The script's argument number of a stack index (they differ after an engine value that came spread).
    int ArgumentAt(int idx)
    {
        if (Layout == null) return idx;
        int arg = 1;
        while (arg + 1 < Layout.Length - 1 && Layout[arg + 1] <= idx) arg++;
        return arg;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static int ErrorResult(nint L, string message, bool positioned)
    {
        lua_settop(L, 0);
        lua_pushlightuserdata(L, LuaState.ErrorMarker);
        LuaStrings.Push(L, message);
        lua_pushboolean(L, positioned ? 1 : 0);
        return 3;
    }
}
