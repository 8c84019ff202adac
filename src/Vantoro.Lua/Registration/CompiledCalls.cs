using System.Runtime.InteropServices;
using Vantoro.Lua.Native;
using Vantoro.Lua.Values;
using static Vantoro.Lua.Native.LuaNative;

namespace Vantoro.Lua.Registration;

/// <summary>
/// A state's side of the compiled calls (<see cref="FastFunction"/>): what happens when host code uses Lua while one
/// runs. Called from the interpreter, the FFI call sits on a whole Lua stack, so Lua may run as on the ordinary path,
/// on the thread that made the call, once any trace LuaJIT is recording is stopped (it would take the nested code
/// for part of the caller's). Called from compiled code, Lua must not run at all: a call of a Lua function that
/// needs no result (a listener, an event) waits in order until the entry point returns, where the script side
/// runs it before the script goes on; anything else is refused with an error. Either way the function is sent to
/// the ordinary path for good, so the hazard is met once.
/// </summary>
internal sealed unsafe class CompiledCalls(LuaState state) : IDisposable
{
    int* _attention = (int*)NativeMemory.AllocZeroed(sizeof(int));
    List<Action> _deferred = [];
    nint _global;

    /// <summary>The word the script side reads after each compiled call: non-zero while calls wait for <see cref="Settle"/>.</summary>
    public nint AttentionWord => (nint)_attention;

    public void Start(nint mainThread) => _global = JitState.GlobalOf(mainThread);

    /// <summary>Host code is about to use Lua while <paramref name="running"/> is on a compiled call.</summary>
    public void Enter(FastFunction running)
    {
        running.Demote();
        if (JitState.InTrace(_global))
            throw running.Refusal ??= new FastPathReentry(
                $"'{running.Name}' tried to use Lua inside a compiled call, which LuaJIT cannot allow; it was stopped there and takes the ordinary path from now on");
        var L = JitState.Running(_global);
        lua_resethook(L, lua_gethook(L), lua_gethookmask(L), lua_gethookcount(L));
        state.CurrentThread = L;
        state.FastCall = null;
    }

    /// <summary>Queues a call of a Lua function that needs no result when compiled code is running; false otherwise.</summary>
    public bool Defer(Action call)
    {
        if (state.FastCall is not { } running || !JitState.InTrace(_global)) return false;
        running.Demote();
        _deferred.Add(call);
        *_attention = 1;
        return true;
    }

    /// <summary>
    /// The script side's call after a compiled call that left calls waiting: runs them in order (those they queue in
    /// turn wait for their own compiled call); a failing one drops the rest and raises at the script's line.
    /// </summary>
    public int Settle(LuaCall call)
    {
        *_attention = 0;
        var batch = _deferred;
        _deferred = [];
        if (state.IsDisposed) return 0;
        foreach (var deferred in batch) deferred();
        return 0;
    }

    /// <summary>
    /// After a compiled call returned NaN: the error it left (the error protocol), false when the call is to be made
    /// the ordinary way, or the NaN itself when that was the result.
    /// </summary>
    public static int Failure(LuaCall call)
    {
        var f = FastFunction.Find(call.GetInt(1));
        if (f != null && f.TakeRetry()) return call.Return(false);
        if (f?.TakeError() is not var (message, positioned)) return call.Return(double.NaN);
        lua_pushlightuserdata(call.L, LuaState.ErrorMarker);
        LuaStrings.Push(call.L, message);
        lua_pushboolean(call.L, positioned ? 1 : 0);
        return 3;
    }

    /// <summary>After a compiled call whose object result the script side did not find in the cache: pushes it.</summary>
    public int PushResult(LuaCall call)
    {
        var o = FastFunction.Find(call.GetInt(1))?.TakeResult(call.GetInt(2));
        if (o == null) lua_pushnil(call.L);
        else state.Objects.Push(call.L, o);
        return 1;
    }

    public void Dispose()
    {
        _deferred.Clear();
        NativeMemory.Free(_attention);
        _attention = null;
    }
}
