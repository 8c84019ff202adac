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

    // Each call below is two parts: the one with number arguments is small and inlined into its caller, so that a
    // loop of calls sets the native call's frame up once (see CallNumbers); every other call takes the C API path.

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Call()
    {
        var s = State;
        if (s.FastCall != null && Deferred()) return;
        if (s.UsesNativeCalls) CallNumbers(s, 0, 0, 0, 0, 0);
        else CallThroughApi();
    }

    void CallThroughApi()
    {
        var L = Begin(out var s, out int top);
        try { s.CallChecked(L, top, 0, 0); }
        finally { s.Leave(L, top); }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Call<T1>(T1 a)
    {
        var s = State;
        if (s.FastCall != null && Deferred(a)) return;
        if (LuaNumbers.Is<T1>() && s.UsesNativeCalls) CallNumbers(s, 1, LuaNumbers.To(a), 0, 0, 0);
        else CallThroughApi(a);
    }

    void CallThroughApi<T1>(T1 a)
    {
        var L = Begin(out var s, out int top);
        try
        {
            LuaValues.PushReserved(s, L, a);
            s.CallChecked(L, top, 1, 0);
        }
        finally { s.Leave(L, top); }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Call<T1, T2>(T1 a, T2 b)
    {
        var s = State;
        if (s.FastCall != null && Deferred(a, b)) return;
        if (LuaNumbers.Is<T1>() && LuaNumbers.Is<T2>() && s.UsesNativeCalls) CallNumbers(s, 2, LuaNumbers.To(a), LuaNumbers.To(b), 0, 0);
        else CallThroughApi(a, b);
    }

    void CallThroughApi<T1, T2>(T1 a, T2 b)
    {
        var L = Begin(out var s, out int top);
        try
        {
            LuaValues.PushReserved(s, L, a);
            LuaValues.PushReserved(s, L, b);
            s.CallChecked(L, top, 2, 0);
        }
        finally { s.Leave(L, top); }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Call<T1, T2, T3>(T1 a, T2 b, T3 c)
    {
        var s = State;
        if (s.FastCall != null && Deferred(a, b, c)) return;
        if (LuaNumbers.Is<T1>() && LuaNumbers.Is<T2>() && LuaNumbers.Is<T3>() && s.UsesNativeCalls)
            CallNumbers(s, 3, LuaNumbers.To(a), LuaNumbers.To(b), LuaNumbers.To(c), 0);
        else CallThroughApi(a, b, c);
    }

    void CallThroughApi<T1, T2, T3>(T1 a, T2 b, T3 c)
    {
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Call<T1, T2, T3, T4>(T1 a, T2 b, T3 c, T4 d)
    {
        var s = State;
        if (s.FastCall != null && Deferred(a, b, c, d)) return;
        if (LuaNumbers.Is<T1>() && LuaNumbers.Is<T2>() && LuaNumbers.Is<T3>() && LuaNumbers.Is<T4>() && s.UsesNativeCalls)
            CallNumbers(s, 4, LuaNumbers.To(a), LuaNumbers.To(b), LuaNumbers.To(c), LuaNumbers.To(d));
        else CallThroughApi(a, b, c, d);
    }

    void CallThroughApi<T1, T2, T3, T4>(T1 a, T2 b, T3 c, T4 d)
    {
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public TResult? Invoke<TResult>()
    {
        var s = State;
        return s.UsesNativeCalls ? InvokeNumbers<TResult>(s, 0, 0, 0, 0) : InvokeThroughApi<TResult>();
    }

    TResult? InvokeThroughApi<TResult>()
    {
        var L = Begin(out var s, out int top);
        try { return s.CallChecked(L, top, 0, 1) ? Result<TResult>(s, L, top) : default; }
        finally { s.Leave(L, top); }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public TResult? Invoke<T1, TResult>(T1 a)
    {
        var s = State;
        return LuaNumbers.Is<T1>() && s.UsesNativeCalls ? InvokeNumbers<TResult>(s, 1, LuaNumbers.To(a), 0, 0) : InvokeThroughApi<T1, TResult>(a);
    }

    TResult? InvokeThroughApi<T1, TResult>(T1 a)
    {
        var L = Begin(out var s, out int top);
        try
        {
            LuaValues.PushReserved(s, L, a);
            return s.CallChecked(L, top, 1, 1) ? Result<TResult>(s, L, top) : default;
        }
        finally { s.Leave(L, top); }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public TResult? Invoke<T1, T2, TResult>(T1 a, T2 b)
    {
        var s = State;
        return LuaNumbers.Is<T1>() && LuaNumbers.Is<T2>() && s.UsesNativeCalls
            ? InvokeNumbers<TResult>(s, 2, LuaNumbers.To(a), LuaNumbers.To(b), 0)
            : InvokeThroughApi<T1, T2, TResult>(a, b);
    }

    TResult? InvokeThroughApi<T1, T2, TResult>(T1 a, T2 b)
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public TResult? Invoke<T1, T2, T3, TResult>(T1 a, T2 b, T3 c)
    {
        var s = State;
        return LuaNumbers.Is<T1>() && LuaNumbers.Is<T2>() && LuaNumbers.Is<T3>() && s.UsesNativeCalls
            ? InvokeNumbers<TResult>(s, 3, LuaNumbers.To(a), LuaNumbers.To(b), LuaNumbers.To(c))
            : InvokeThroughApi<T1, T2, T3, TResult>(a, b, c);
    }

    TResult? InvokeThroughApi<T1, T2, T3, TResult>(T1 a, T2 b, T3 c)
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
    // pushes of number arguments cannot grow the stack and skip the GC transition. Inlined, so that the call sets up
    // one native call frame, not two.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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

    // A call whose arguments are all numbers, made whole by the native library: what follows a plain success is
    // inlined, anything else (an error, a result that is not a number, the state closed meanwhile) is not.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void CallNumbers(LuaState s, int nargs, double a, double b, double c, double d)
    {
        var L = s.Enter();
        s.CallNumbers(L, Slot, nargs, out int status, a, b, c, d);
        if (status != LUA_OK || s.IsDisposed) NumbersEnded<bool>(s, L, status);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    TResult? InvokeNumbers<TResult>(LuaState s, int nargs, double a, double b, double c)
    {
        var L = s.Enter();
        int shape = nargs | (LuaNumbers.Is<TResult>() ? NativeCalls.NumberResult : NativeCalls.ResultKept);
        double value = s.CallNumbers(L, Slot, shape, out int status, a, b, c, 0);
        if (LuaNumbers.Is<TResult>() && status == LUA_OK && !s.IsDisposed) return LuaNumbers.From<TResult>(value);
        return NumbersEnded<TResult>(s, L, status, value);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static TResult? NumbersEnded<TResult>(LuaState s, nint L, int status, double value = 0)
    {
        if (status == LUA_OK)
        {
            s.CloseIfRequested();
            return LuaNumbers.Is<TResult>() ? LuaNumbers.From<TResult>(value) : default;
        }
        if (status == NativeCalls.StackOverflow)
        {
            s.CloseIfRequested();
            throw new InvalidOperationException("Lua stack overflow");
        }
        int top = lua_gettop(L) - 2;
        try
        {
            if (status == NativeCalls.ResultOnStack) return Result<TResult>(s, L, top);
            s.Checked(L, top, status);
            return default;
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
