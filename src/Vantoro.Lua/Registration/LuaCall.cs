using System.Runtime.CompilerServices;
using Vantoro.Engine;
using Vantoro.Lua.Registration;
using Vantoro.Lua.Values;
using static Vantoro.Lua.Native.LuaNative;

namespace Vantoro.Lua;

/// <summary>
/// The arguments and results of one call from Lua into a host function. Arguments are numbered as on the Lua
/// stack: 1 is the first argument, or the instance for a method called with ":".
/// A wrong argument throws <see cref="LuaArgumentException"/>, which the script sees as "bad argument #n to 'f' (...)".
/// </summary>
public readonly ref struct LuaCall
{
    internal readonly nint L;
    readonly HostCallback _callback;

    internal LuaCall(nint l, LuaState state, HostCallback callback)
    {
        L = l;
        State = state;
        _callback = callback;
    }

    public LuaState State { get; }

    /// <summary>The Lua name of the function being called, e.g. "Util.Int".</summary>
    public string FunctionName => _callback.Name;

    public int ArgCount => lua_gettop(L);

    public LuaType TypeOf(int arg) => (LuaType)lua_type(L, arg);

    public bool IsNil(int arg) => lua_type(L, arg) <= LUA_TNIL;

    public double GetNumber(int arg) => LuaValues.ReadNumber(L, arg);
    public int GetInt(int arg) => (int)LuaValues.ReadNumber(L, arg);
    public long GetLong(int arg) => (long)LuaValues.ReadNumber(L, arg);
    public float GetFloat(int arg) => (float)LuaValues.ReadNumber(L, arg);
    public bool GetBool(int arg) => lua_toboolean(L, arg) != 0;

    /// <summary>A string (numbers are converted, as in Lua); nil gives an error.</summary>
    public string GetString(int arg) =>
        LuaStrings.Read(L, arg) ?? throw LuaArgumentException.Expected(arg, "string", LuaStrings.TypeName(L, arg));

    /// <summary>The raw bytes of a Lua string.</summary>
    public byte[] GetBytes(int arg) =>
        LuaStrings.ReadBytes(L, arg) ?? throw LuaArgumentException.Expected(arg, "string", LuaStrings.TypeName(L, arg));

    /// <summary>The argument converted to <typeparamref name="T"/> (reference types accept nil as null).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Get<T>(int arg) =>
        _callback.Layout is { } layout ? LuaValues.ReadSpread<T>(State, L, layout[arg]) : LuaValues.Read<T>(State, L, arg);

    /// <summary>The argument, or <paramref name="fallback"/> when it is nil or absent.</summary>
    public T GetOr<T>(int arg, T fallback) => lua_type(L, arg) <= LUA_TNIL ? fallback : LuaValues.Read<T>(State, L, arg);

    /// <summary>Any value: numbers as double, strings, booleans, host objects, engine values, LuaFunction, LuaTable.</summary>
    public object? GetValue(int arg) => LuaValues.ReadAny(State, L, arg);

    /// <summary>Whether the argument could be read as <typeparamref name="T"/> (for hand-written overload choice).</summary>
    public bool Is<T>(int arg) => LuaValues.Matches<T>(State, L, arg);

    /// <summary>The instance a method was called on; errors for nil, a wrong type or a destroyed engine object.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Self<T>() where T : class
    {
        var self = State.Objects.Read(L, 1) as T;
        if (self == null) throw BadSelf<T>();
        if (self is EngineObject { IsDestroyed: true }) throw Destroyed((EngineObject)(object)self);
        return self;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    LuaArgumentException BadSelf<T>()
    {
        string got = State.Objects.Read(L, 1) is { } o ? State.Classes.LuaNameOf(o.GetType()) : LuaStrings.TypeName(L, 1);
        return LuaArgumentException.Expected(1, State.Classes.LuaNameOf(typeof(T)) + " instance (call with ':')", got);
    }

    HostCallException Destroyed(EngineObject self) => Destroyed(State, FunctionName, self);

    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static HostCallException Destroyed(LuaState state, string functionName, EngineObject self) =>
        new($"'{functionName}' called on a destroyed {state.Classes.LuaNameOf(self.GetType())} '{self.name}'");

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Return<T>(T value)
    {
        if (_callback.Layout != null) return LuaValues.PushSpread(State, L, value);
        LuaValues.Push(State, L, value);
        return 1;
    }

    public int Return<T1, T2>(T1 first, T2 second)
    {
        LuaValues.Push(State, L, first);
        LuaValues.Push(State, L, second);
        return 2;
    }

    public int Return<T1, T2, T3>(T1 first, T2 second, T3 third)
    {
        lua_checkstack(L, 3);
        LuaValues.Push(State, L, first);
        LuaValues.Push(State, L, second);
        LuaValues.Push(State, L, third);
        return 3;
    }

    /// <summary>Returns every element of <paramref name="values"/> as a separate Lua result.</summary>
    public int ReturnMany(ReadOnlySpan<object?> values)
    {
        if (lua_checkstack(L, values.Length) == 0) throw new HostCallException($"'{FunctionName}': too many results");
        foreach (var v in values) LuaValues.PushObject(State, L, v);
        return values.Length;
    }
}
