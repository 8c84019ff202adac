using System.Runtime.CompilerServices;
using Vantoro.Lua.Values;
using static Vantoro.Lua.Native.LuaNative;

namespace Vantoro.Lua;

/// <summary>
/// A kept reference to a Lua function. The generic calls push numbers, booleans, engine values and host objects
/// without managed allocation. A call with no result made by a host function that compiled code called waits
/// until that call returns, right before the script goes on. A Lua error is logged by the state and the call returns default (or null), unless a
/// script further up is running, then it is thrown as <see cref="LuaException"/>.
/// </summary>
public sealed class LuaFunction : LuaReference
{
    internal LuaFunction(LuaState state, nint L, int idx) : base(state, L, idx) { }

    public void Call()
    {
        if (State.FastCall != null && Deferred()) return;
        var L = Begin(out var s, out int top);
        try { s.CallChecked(L, top, 0, 0); }
        finally { s.Leave(L, top); }
    }

    public void Call<T1>(T1 a)
    {
        if (State.FastCall != null && Deferred(a)) return;
        var L = Begin(out var s, out int top);
        try
        {
            LuaValues.PushReserved(s, L, a);
            s.CallChecked(L, top, 1, 0);
        }
        finally { s.Leave(L, top); }
    }

    public void Call<T1, T2>(T1 a, T2 b)
    {
        if (State.FastCall != null && Deferred(a, b)) return;
        var L = Begin(out var s, out int top);
        try
        {
            LuaValues.PushReserved(s, L, a);
            LuaValues.PushReserved(s, L, b);
            s.CallChecked(L, top, 2, 0);
        }
        finally { s.Leave(L, top); }
    }

    public void Call<T1, T2, T3>(T1 a, T2 b, T3 c)
    {
        if (State.FastCall != null && Deferred(a, b, c)) return;
        var L = Begin(out var s, out int top);
        try
        {
            LuaValues.PushReserved(s, L, a);
            LuaValues.PushReserved(s, L, b);
            LuaValues.PushReserved(s, L, c);
            s.CallChecked(L, top, 3, 0);
        }
        finally { s.Leave(L, top); }
    }

    public void Call<T1, T2, T3, T4>(T1 a, T2 b, T3 c, T4 d)
    {
        if (State.FastCall != null && Deferred(a, b, c, d)) return;
        var L = Begin(out var s, out int top);
        try
        {
            LuaValues.PushReserved(s, L, a);
            LuaValues.PushReserved(s, L, b);
            LuaValues.PushReserved(s, L, c);
            LuaValues.PushReserved(s, L, d);
            s.CallChecked(L, top, 4, 0);
        }
        finally { s.Leave(L, top); }
    }

    public TResult? Invoke<TResult>()
    {
        var L = Begin(out var s, out int top);
        try { return s.CallChecked(L, top, 0, 1) ? Result<TResult>(s, L, top) : default; }
        finally { s.Leave(L, top); }
    }

    public TResult? Invoke<T1, TResult>(T1 a)
    {
        var L = Begin(out var s, out int top);
        try
        {
            LuaValues.PushReserved(s, L, a);
            return s.CallChecked(L, top, 1, 1) ? Result<TResult>(s, L, top) : default;
        }
        finally { s.Leave(L, top); }
    }

    public TResult? Invoke<T1, T2, TResult>(T1 a, T2 b)
    {
        var L = Begin(out var s, out int top);
        try
        {
            LuaValues.PushReserved(s, L, a);
            LuaValues.PushReserved(s, L, b);
            return s.CallChecked(L, top, 2, 1) ? Result<TResult>(s, L, top) : default;
        }
        finally { s.Leave(L, top); }
    }

    public TResult? Invoke<T1, T2, T3, TResult>(T1 a, T2 b, T3 c)
    {
        var L = Begin(out var s, out int top);
        try
        {
            LuaValues.PushReserved(s, L, a);
            LuaValues.PushReserved(s, L, b);
            LuaValues.PushReserved(s, L, c);
            return s.CallChecked(L, top, 3, 1) ? Result<TResult>(s, L, top) : default;
        }
        finally { s.Leave(L, top); }
    }

    /// <summary>Calls with the array's elements as arguments and returns every result (numbers as double); null on failure.</summary>
    public object?[]? LazyCall(params object?[]? args)
    {
        args ??= [];
        var L = Begin(out var s, out int top);
        try
        {
            if (lua_checkstack(L, args.Length + 4) == 0) throw new InvalidOperationException("too many arguments for a Lua call");
            foreach (var arg in args) LuaValues.PushObject(s, L, arg);
            return s.CallCollecting(L, top, args.Length);
        }
        finally { s.Leave(L, top); }
    }

    /// <summary>
    /// Calls with boxed arguments and reads the first result as <paramref name="result"/> (nothing when it is void):
    /// the path of delegates whose generic call has no compiled code (value-type parameters in an ahead-of-time build).
    /// </summary>
    public object? CallBoxed(Type result, object?[] args)
    {
        if (result == typeof(void) && State.FastCall != null && State.Compiled.Defer(() => CallBoxed(result, args))) return null;
        var L = Begin(out var s, out int top);
        try
        {
            if (lua_checkstack(L, args.Length + 4) == 0) throw new InvalidOperationException("too many arguments for a Lua call");
            foreach (var arg in args) LuaValues.PushObject(s, L, arg);
            if (result == typeof(void))
            {
                s.CallChecked(L, top, args.Length, 0);
                return null;
            }
            if (!s.CallChecked(L, top, args.Length, 1)) return result.IsValueType ? RuntimeHelpers.GetUninitializedObject(result) : null;
            try { return LuaValues.ReadAs(s, L, top + 2, result); }
            catch (LuaArgumentException e)
            {
                s.ReportError($"result of a Lua function: {e.Message}");
                return result.IsValueType ? RuntimeHelpers.GetUninitializedObject(result) : null;
            }
        }
        finally { s.Leave(L, top); }
    }

    // A call made while compiled code runs waits until its compiled call returns (see CompiledCalls); apart from
    // the calls above, so that no other call allocates.
    bool Deferred() => State.Compiled.Defer(Call);
    bool Deferred<T1>(T1 a) => State.Compiled.Defer(() => Call(a));
    bool Deferred<T1, T2>(T1 a, T2 b) => State.Compiled.Defer(() => Call(a, b));
    bool Deferred<T1, T2, T3>(T1 a, T2 b, T3 c) => State.Compiled.Defer(() => Call(a, b, c));
    bool Deferred<T1, T2, T3, T4>(T1 a, T2 b, T3 c, T4 d) => State.Compiled.Defer(() => Call(a, b, c, d));

    // Room for the handler, the function and up to four arguments is made first, so the reads of the two and the
    // pushes of number arguments cannot grow the stack and skip the GC transition.
    nint Begin(out LuaState s, out int top)
    {
        s = State;
        var L = s.Enter();
        top = lua_gettop(L);
        if (!s.Reserve(L, 6)) throw new InvalidOperationException("Lua stack overflow");
        lua_rawgeti_reserved(L, LUA_REGISTRYINDEX, s.TracebackRef);
        lua_rawgeti_reserved(L, LUA_REGISTRYINDEX, Reference);
        return L;
    }

    static TResult? Result<TResult>(LuaState s, nint L, int top)
    {
        try { return LuaValues.Read<TResult>(s, L, top + 2); }
        catch (LuaArgumentException e)
        {
            s.ReportError($"result of a Lua function: {e.Message}");
            return default;
        }
    }
}
