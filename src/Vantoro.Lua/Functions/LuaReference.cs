using static Vantoro.Lua.Native.LuaNative;

namespace Vantoro.Lua;

/// <summary>
/// A Lua value kept alive from C# through a registry reference. Dispose releases it; one dropped without Dispose
/// is released later on the main thread (the finalizer only queues it for the state).
/// Two references are equal when they hold the same Lua value.
/// </summary>
public abstract unsafe class LuaReference : IDisposable, IEquatable<LuaReference>
{
    LuaState? _state;
    readonly LuaState _owner;
    readonly nint _identity;

    private protected LuaReference(LuaState state, nint L, int idx)
    {
        _identity = (nint)lua_topointer(L, idx);
        lua_pushvalue(L, idx);
        if (Native.NativeCalls.Available) Slot = Native.NativeCalls.TopSlot(L);
        Reference = luaL_ref(L, LUA_REGISTRYINDEX);
        _state = _owner = state;
    }

    private protected int Reference { get; private set; }

    /// <summary>The value's stack slot, which the native calls copy (the registry reference keeps the value alive).</summary>
    private protected ulong Slot { get; }

    /// <summary>False once disposed or once its state is closed.</summary>
    public bool IsAlive => _state is { IsDisposed: false };

    private protected LuaState State =>
        _state is { IsDisposed: false } s ? s : throw new ObjectDisposedException(GetType().Name, "the Lua reference was released or its state closed");

    internal void PushTo(LuaState state, nint L)
    {
        if (!ReferenceEquals(state, _owner)) throw new InvalidOperationException("a Lua reference cannot move to another Lua state");
        _ = State;
        lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
    }

    public void Dispose()
    {
        var state = _state;
        if (state == null) return;
        _state = null;
        state.ReleaseRef(Reference);
        Reference = 0;
        GC.SuppressFinalize(this);
    }

    ~LuaReference() => _state?.QueueRelease(Reference);

    public bool Equals(LuaReference? other) => other != null && other._identity == _identity && ReferenceEquals(other._owner, _owner);
    public override bool Equals(object? obj) => obj is LuaReference r && Equals(r);
    public override int GetHashCode() => _identity.GetHashCode();
}
