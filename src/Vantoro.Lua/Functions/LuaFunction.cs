using System.Runtime.CompilerServices;
using Vantoro.Lua.Native;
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
        if (State.UsesNativeCalls) { CallNumbers(0, 0, 0, 0, 0); return; }
        var L = Begin(out var s, out int top);
        try { s.CallChecked(L, top, 0, 0); }
        finally { s.Leave(L, top); }
    }

    public void Call<T1>(T1 a)
    {
        if (State.FastCall != null && Deferred(a)) return;
        if (LuaNumbers.Is<T1>() && State.UsesNativeCalls) { CallNumbers(1, LuaNumbers.To(a), 0, 0, 0); return; }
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
        if (LuaNumbers.Is<T1>() && LuaNumbers.Is<T2>() && State.UsesNativeCalls) { CallNumbers(2, LuaNumbers.To(a), LuaNumbers.To(b), 0, 0); return; }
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
        if (LuaNumbers.Is<T1>() && LuaNumbers.Is<T2>() && LuaNumbers.Is<T3>() && State.UsesNativeCalls)
        {
            CallNumbers(3, LuaNumbers.To(a), LuaNumbers.To(b), LuaNumbers.To(c), 0);
            return;
        }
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
        if (LuaNumbers.Is<T1>() && LuaNumbers.Is<T2>() && LuaNumbers.Is<T3>() && LuaNumbers.Is<T4>() && State.UsesNativeCalls)
        {
            CallNumbers(4, LuaNumbers.To(a), LuaNumbers.To(b), LuaNumbers.To(c), LuaNumbers.To(d));
            return;
        }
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
        if (State.UsesNativeCalls) return InvokeNumbers<TResult>(0, 0, 0, 0);
        var L = Begin(out var s, out int top);
        try { return s.CallChecked(L, top, 0, 1) ? Result<TResult>(s, L, top) : default; }
        finally { s.Leave(L, top); }
    }

    public TResult? Invoke<T1, TResult>(T1 a)
    {
        if (LuaNumbers.Is<T1>() && State.UsesNativeCalls) return InvokeNumbers<TResult>(1, LuaNumbers.To(a), 0, 0);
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
        if (LuaNumbers.Is<T1>() && LuaNumbers.Is<T2>() && State.UsesNativeCalls) return InvokeNumbers<TResult>(2, LuaNumbers.To(a), LuaNumbers.To(b), 0);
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
        if (LuaNumbers.Is<T1>() && LuaNumbers.Is<T2>() && LuaNumbers.Is<T3>() && State.UsesNativeCalls)
            return InvokeNumbers<TResult>(3, LuaNumbers.To(a), LuaNumbers.To(b), LuaNumbers.To(c));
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

    // A call whose arguments are all numbers: made whole by the native library, which leaves the stack as the
    // steps below would on anything but a plain success.
    void CallNumbers(int nargs, double a, double b, double c, double d)
    {
        var s = State;
        var L = s.Enter();
        s.CallNumbers(L, Slot, nargs, out int status, out int top, a, b, c, d);
        if (status == LUA_OK) s.CloseIfRequested();
        else Failed(s, L, top, status);
    }

    TResult? InvokeNumbers<TResult>(int nargs, double a, double b, double c)
    {
        var s = State;
        var L = s.Enter();
        int shape = nargs | (LuaNumbers.Is<TResult>() ? NativeCalls.NumberResult : NativeCalls.ResultKept);
        double value = s.CallNumbers(L, Slot, shape, out int status, out int top, a, b, c, 0);
        if (status == LUA_OK && LuaNumbers.Is<TResult>())
        {
            s.CloseIfRequested();
            return LuaNumbers.From<TResult>(value);
        }
        if (status != NativeCalls.ResultOnStack)
        {
            Failed(s, L, top, status);
            return default;
        }
        try { return Result<TResult>(s, L, top); }
        finally { s.Leave(L, top); }
    }

    static void Failed(LuaState s, nint L, int top, int status)
    {
        try
        {
            if (status == NativeCalls.StackOverflow) throw new InvalidOperationException("Lua stack overflow");
            s.Checked(L, top, status);
        }
        finally { s.Leave(L, top); }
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
