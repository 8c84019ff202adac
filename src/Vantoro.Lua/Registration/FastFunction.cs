using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vantoro.Lua.Registration;

/// <summary>
/// A host function whose arguments and result are all numbers, reached from Lua through a plain C function pointer
/// (LuaJIT's FFI compiles such a call into the script's trace). The script side checks the argument count and
/// types first and takes the ordinary path for anything else, so errors and conversions stay those of the ordinary
/// path. A failure returns NaN and leaves its message here; the script side then asks <see cref="TakeError"/>.
/// While it runs the state knows it (<see cref="LuaState.FastCall"/>): called from the interpreter, the function
/// may use Lua as on the ordinary path; called from compiled code, a call into Lua that needs no result waits until
/// the entry point returns and anything else is refused. Either way the function takes the ordinary path from then on.
/// </summary>
internal sealed unsafe class FastFunction
{
    static readonly object Gate = new();
    static FastFunction?[] s_functions = new FastFunction?[256];
    static readonly Stack<int> s_free = new();
    static int s_next = 1;

    readonly Func<FastFunction, double, double, double, double> _call;
    string? _error;
    bool _positioned;
    int* _off;

    FastFunction(int arity, Func<FastFunction, double, double, double, double> call)
    {
        _call = call;
        Arity = arity;
    }

    public LuaState? State { get; private set; }
    public string Name { get; private set; } = "";
    public int Arity { get; }
    public int Id { get; private set; }

    /// <summary>The entry point Lua casts to <c>double (*)(int32_t id, double...)</c>.</summary>
    public nint Entry => Arity switch
    {
        0 => (nint)(delegate* unmanaged<int, double>)&Call0,
        1 => (nint)(delegate* unmanaged<int, double, double>)&Call1,
        2 => (nint)(delegate* unmanaged<int, double, double, double>)&Call2,
        _ => (nint)(delegate* unmanaged<int, double, double, double, double>)&Call3,
    };

    // The fast forms of a function, or null when its signature is not all numbers.

    public static FastFunction? For<TResult>(Func<TResult> function) =>
        IsNumber<TResult>() ? new(0, (_, _, _, _) => ToNumber(function())) : null;

    public static FastFunction? For<T1, TResult>(Func<T1, TResult> function) =>
        IsNumber<T1>() && IsNumber<TResult>() ? new(1, (_, a, _, _) => ToNumber(function(FromNumber<T1>(a)))) : null;

    public static FastFunction? For<T1, T2, TResult>(Func<T1, T2, TResult> function) =>
        IsNumber<T1>() && IsNumber<T2>() && IsNumber<TResult>()
            ? new(2, (_, a, b, _) => ToNumber(function(FromNumber<T1>(a), FromNumber<T2>(b))))
            : null;

    public static FastFunction? For<T1, T2, T3, TResult>(Func<T1, T2, T3, TResult> function) =>
        IsNumber<T1>() && IsNumber<T2>() && IsNumber<T3>() && IsNumber<TResult>()
            ? new(3, (_, a, b, c) => ToNumber(function(FromNumber<T1>(a), FromNumber<T2>(b), FromNumber<T3>(c))))
            : null;

    /// <summary>A numeric property read; its one argument is the instance's object id (read from the userdata by Lua).</summary>
    public static FastFunction? Getter<T, TValue>(Func<T, TValue> get) where T : class =>
        IsNumber<TValue>() ? new(1, (f, self, _, _) => ToNumber(get(f.Self<T>(self)))) : null;

    /// <summary>A numeric property write: the instance's object id, then the value.</summary>
    public static FastFunction? Setter<T, TValue>(Action<T, TValue> set) where T : class =>
        IsNumber<TValue>() ? new(2, (f, self, v, _) => { set(f.Self<T>(self), FromNumber<TValue>(v)); return 0; }) : null;

    T Self<T>(double objectId) where T : class
    {
        var state = State!;
        var self = state.Objects.Get((int)objectId) as T ?? throw new HostCallException($"'{Name}' called on a released {state.Classes.LuaNameOf(typeof(T))}");
        if (self is Vantoro.Engine.EngineObject { IsDestroyed: true } destroyed) throw LuaCall.Destroyed(state, Name, destroyed);
        return self;
    }

    /// <summary>A copy bound to one state and Lua name, with its own id (registration may run for several states).</summary>
    public FastFunction Bind(LuaState state, string name)
    {
        var bound = new FastFunction(Arity, _call) { State = state, Name = name, _off = (int*)NativeMemory.AllocZeroed(sizeof(int)) };
        lock (Gate)
        {
            int id = s_free.Count > 0 ? s_free.Pop() : s_next++;
            var table = s_functions;
            if (id >= table.Length)
            {
                var grown = new FastFunction?[table.Length * 2];
                Array.Copy(table, grown, table.Length);
                table = grown;
            }
            table[id] = bound;
            Volatile.Write(ref s_functions, table);
            bound.Id = id;
        }
        return bound;
    }

    public void Free()
    {
        lock (Gate)
        {
            if (Id == 0) return;
            s_functions[Id] = null;
            s_free.Push(Id);
            Id = 0;
            NativeMemory.Free(_off);
            _off = null;
        }
    }

    /// <summary>The word the script side reads before each compiled call: non-zero sends it to the ordinary path.</summary>
    public nint OffWord => (nint)_off;

    /// <summary>Sends every later call to the ordinary path (this one used Lua, or tried to).</summary>
    public void Demote()
    {
        if (_off != null) *_off = 1;
    }

    public static FastFunction? Find(int id)
    {
        var table = Volatile.Read(ref s_functions);
        return (uint)id < (uint)table.Length ? table[id] : null;
    }

    /// <summary>
    /// The failure the last call left (script side, after a NaN result): its message and whether it already names its
    /// position; null when NaN was the real result.
    /// </summary>
    public (string Message, bool Positioned)? TakeError()
    {
        if (_error == null) return null;
        var error = (_error, _positioned);
        _error = null;
        return error;
    }

    [UnmanagedCallersOnly]
    static double Call0(int id) => Run(id, 0, 0, 0);

    [UnmanagedCallersOnly]
    static double Call1(int id, double a) => Run(id, a, 0, 0);

    [UnmanagedCallersOnly]
    static double Call2(int id, double a, double b) => Run(id, a, b, 0);

    [UnmanagedCallersOnly]
    static double Call3(int id, double a, double b, double c) => Run(id, a, b, c);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double Run(int id, double a, double b, double c)
    {
        var f = Find(id);
        if (f?.State is not { } state) return double.NaN;
        var outer = state.FastCall;
        var thread = state.CurrentThread;
        state.FastCall = f;
        try
        {
            double result = f._call(f, a, b, c);
            // Host code that caught the refusal itself (an event that logs its listeners' exceptions) still fails.
            return f.Refusal == null ? result : f.Fail(f.Refusal);
        }
        catch (Exception e) { return f.Fail(f.Refusal ?? e); }
        finally
        {
            state.FastCall = outer;
            state.CurrentThread = thread;
            f.Refusal = null;
        }
    }

    /// <summary>Set by the state when this function, called from compiled code, needed Lua.</summary>
    public FastPathReentry? Refusal { get; set; }

    double Fail(Exception e)
    {
        _positioned = e is LuaException;
        _error = e is FastPathReentry ? e.Message : HostCallback.Describe(Name, e);
        return double.NaN;
    }

    static bool IsNumber<T>() =>
        typeof(T) == typeof(double) || typeof(T) == typeof(float) || typeof(T) == typeof(int) || typeof(T) == typeof(long)
        || typeof(T) == typeof(uint) || typeof(T) == typeof(short) || typeof(T) == typeof(ushort)
        || typeof(T) == typeof(byte) || typeof(T) == typeof(sbyte);

    // The same conversions as the ordinary path's reads and pushes.
    static T FromNumber<T>(double v)
    {
        if (typeof(T) == typeof(double)) return Unsafe.As<double, T>(ref v);
        if (typeof(T) == typeof(float)) { var x = (float)v; return Unsafe.As<float, T>(ref x); }
        if (typeof(T) == typeof(int)) { var x = (int)v; return Unsafe.As<int, T>(ref x); }
        if (typeof(T) == typeof(long)) { var x = (long)v; return Unsafe.As<long, T>(ref x); }
        if (typeof(T) == typeof(uint)) { var x = (uint)v; return Unsafe.As<uint, T>(ref x); }
        if (typeof(T) == typeof(short)) { var x = (short)v; return Unsafe.As<short, T>(ref x); }
        if (typeof(T) == typeof(ushort)) { var x = (ushort)v; return Unsafe.As<ushort, T>(ref x); }
        if (typeof(T) == typeof(byte)) { var x = (byte)v; return Unsafe.As<byte, T>(ref x); }
        var s = (sbyte)v;
        return Unsafe.As<sbyte, T>(ref s);
    }

    static double ToNumber<T>(T v)
    {
        if (typeof(T) == typeof(double)) return Unsafe.As<T, double>(ref v);
        if (typeof(T) == typeof(float)) return Unsafe.As<T, float>(ref v);
        if (typeof(T) == typeof(int)) return Unsafe.As<T, int>(ref v);
        if (typeof(T) == typeof(long)) return Unsafe.As<T, long>(ref v);
        if (typeof(T) == typeof(uint)) return Unsafe.As<T, uint>(ref v);
        if (typeof(T) == typeof(short)) return Unsafe.As<T, short>(ref v);
        if (typeof(T) == typeof(ushort)) return Unsafe.As<T, ushort>(ref v);
        if (typeof(T) == typeof(byte)) return Unsafe.As<T, byte>(ref v);
        return Unsafe.As<T, sbyte>(ref v);
    }
}
