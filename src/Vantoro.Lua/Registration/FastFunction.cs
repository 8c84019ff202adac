using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Vantoro.Lua.Values;

namespace Vantoro.Lua.Registration;

/// <summary>
/// A host function whose arguments are numbers, strings or host objects and whose result is a number or a host
/// object, reached from Lua through a plain C function pointer (LuaJIT's FFI compiles such a call into the script's
/// trace). A string goes as its bytes and length, which stay valid while the call runs, as the script side holds
/// the string; a host object goes as its object id, and an object result comes back as one. The script side checks
/// the argument count and types first and takes the ordinary path for anything else, so errors and conversions
/// stay those of the ordinary path. A failure returns NaN and leaves its message here; the script side then asks
/// <see cref="TakeError"/>. While it runs the state knows it (<see cref="LuaState.FastCall"/>): called from the
/// interpreter, the function may use Lua as on the ordinary path; called from compiled code, a call into Lua that
/// needs no result waits until the entry point returns and anything else is refused (see <see cref="CompiledCalls"/>).
/// Either way the function takes the ordinary path from then on.
/// </summary>
internal sealed unsafe class FastFunction
{
    static readonly IdTable<FastFunction> s_functions = new(256);

    /// <summary>The arguments of one call: numbers in order, then strings in order.</summary>
    internal struct Arguments
    {
        public double A, B, C;
        public byte* S1, S2;
        public int N1, N2;
    }

    delegate double Body(FastFunction f, in Arguments args);

    readonly Body _call;
    string? _error;
    bool _positioned;
    int* _off;

    FastFunction(string kind, Body call)
    {
        _call = call;
        Kind = kind;
    }

    public LuaState? State { get; private set; }
    public string Name { get; private set; } = "";

    /// <summary>
    /// What the script side checks and passes: for a function a character an argument ('n' a number, 's' a string,
    /// 'o' a host object, 'i' the instance of a method), then '>' and the result's ('n' or 'o'); "get" or "set" for
    /// a property of a host object (its object id, then the value).
    /// </summary>
    public string Kind { get; }

    public int Id { get; private set; }

    /// <summary>
    /// The entry point Lua casts to <c>double (*)(int32_t id, double...)</c>, one double an argument; with a string
    /// argument, <c>double (*)(int32_t id, double, double, double, const char*, int32_t, const char*, int32_t)</c>.
    /// </summary>
    public nint Entry => Kind != "set" && Kind.Contains('s') ? (nint)(delegate* unmanaged<int, double, double, double, byte*, int, byte*, int, double>)&CallWide
        : (Kind switch { "get" => 1, "set" => 2, _ => Kind.IndexOf('>') }) switch
        {
            0 => (nint)(delegate* unmanaged<int, double>)&Call0,
            1 => (nint)(delegate* unmanaged<int, double, double>)&Call1,
            2 => (nint)(delegate* unmanaged<int, double, double, double>)&Call2,
            _ => (nint)(delegate* unmanaged<int, double, double, double, double>)&Call3,
        };

    // The fast forms of a function, or null when its signature does not fit. With self, the first argument is
    // the instance of a method (called with ':').

    public static FastFunction? For<TResult>(Func<TResult> function) =>
        KindFor<TResult>(false) is { } kind ? new(kind, (f, in _) => f.Result(function())) : null;

    public static FastFunction? For<T1, TResult>(Func<T1, TResult> function, bool self = false) =>
        KindFor<T1, TResult>(self) is { } kind ? new(kind, (f, in a) => f.Result(function(f.Arg<T1>(in a, 0)))) : null;

    public static FastFunction? For<T1, T2, TResult>(Func<T1, T2, TResult> function, bool self = false) =>
        KindFor<T1, T2, TResult>(self) is { } kind ? new(kind, (f, in a) => f.Result(function(f.Arg<T1>(in a, 0), f.Arg<T2>(in a, 1)))) : null;

    public static FastFunction? For<T1, T2, T3, TResult>(Func<T1, T2, T3, TResult> function, bool self = false) =>
        KindFor<T1, T2, T3, TResult>(self) is { } kind
            ? new(kind, (f, in a) => f.Result(function(f.Arg<T1>(in a, 0), f.Arg<T2>(in a, 1), f.Arg<T3>(in a, 2))))
            : null;

    /// <summary>A numeric property read; its one argument is the instance's object id (read from the userdata by Lua).</summary>
    public static FastFunction? Getter<T, TValue>(Func<T, TValue> get) where T : class =>
        LuaNumbers.Is<TValue>() ? new("get", (f, in a) => LuaNumbers.To(get(f.Self<T>(a.A)))) : null;

    /// <summary>A numeric property write: the instance's object id, then the value.</summary>
    public static FastFunction? Setter<T, TValue>(Action<T, TValue> set) where T : class =>
        LuaNumbers.Is<TValue>() ? new("set", (f, in a) => { set(f.Self<T>(a.A), LuaNumbers.From<TValue>(a.B)); return 0; }) : null;

    // 'n' a number, 's' a string, 'o' a host object ('i' as the instance), '\0' for anything else.
    static char KindOf<T>(bool self) =>
        LuaNumbers.Is<T>() ? 'n' : typeof(T) == typeof(string) ? 's' : LuaValues.HostObjectType<T>.IsPlain ? (self ? 'i' : 'o') : '\0';

    static string? KindFor<TResult>(bool self, params char[] args)
    {
        char result = KindOf<TResult>(false);
        if (result is not ('n' or 'o') || args.Contains('\0') || args.Count(k => k == 's') > 2 || args.Count(k => k != 's') > 3) return null;
        if (!self && args.Length > 0 && args[0] == 'i') return null;
        return new string(args) + ">" + result;
    }

    static string? KindFor<T1, TResult>(bool self) => KindFor<TResult>(self, KindOf<T1>(self));
    static string? KindFor<T1, T2, TResult>(bool self) => KindFor<TResult>(self, KindOf<T1>(self), KindOf<T2>(false));
    static string? KindFor<T1, T2, T3, TResult>(bool self) => KindFor<TResult>(self, KindOf<T1>(self), KindOf<T2>(false), KindOf<T3>(false));

    // Argument i of a call: its slot is its place among the strings, or among the other arguments (numbers and
    // object ids). An object that is not a T (or is gone) sends the call to the ordinary path, which says why.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    T Arg<T>(in Arguments a, int i)
    {
        bool text = Kind[i] == 's';
        int slot = 0;
        for (int k = 0; k < i; k++) if ((Kind[k] == 's') == text) slot++;
        if (typeof(T) == typeof(string))
        {
            var s = slot == 0 ? Text(0, a.S1, a.N1) : Text(1, a.S2, a.N2);
            return Unsafe.As<string, T>(ref s);
        }
        double v = slot == 0 ? a.A : slot == 1 ? a.B : a.C;
        if (LuaNumbers.Is<T>()) return LuaNumbers.From<T>(v);
        if (State!.Objects.Get((int)v) is not T o) throw Retry;
        if (Kind[i] == 'i' && o is Vantoro.Engine.EngineObject { IsDestroyed: true } destroyed) throw LuaCall.Destroyed(State, Name, destroyed);
        return o;
    }

    /// <summary>Thrown while the arguments are read, before the host function runs: the call goes the ordinary way.</summary>
    static readonly Exception Retry = new();
    bool _retry;

    // A number result as itself; an object as its id when its userdata exists (the script side finds it in the
    // cache), 0 for nil, -1 for one that needs its userdata made (kept for TakeResult). The last id found is tried
    // first: a function often returns the same object again.
    object? _pending;
    int _lastResultId;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    double Result<T>(T value)
    {
        if (LuaNumbers.Is<T>()) return LuaNumbers.To(value);
        object? o = value;
        if (o == null) return 0;
        if (ReferenceEquals(State!.Objects.Get(_lastResultId), o)) return _lastResultId;
        int id = State!.Objects.IdOf(o);
        if (id == 0)
        {
            _pending = o;
            return -1;
        }
        _lastResultId = id;
        return id;
    }

    /// <summary>
    /// The object result the script side could not find in the cache: the one kept, or the object of that id. An id
    /// missing there is a slot whose userdata was collected while its object got a new one; the last id is
    /// forgotten, so the next call looks the object's id up again.
    /// </summary>
    public object? TakeResult(int id)
    {
        var o = id > 0 ? State!.Objects.Get(id) : _pending;
        _pending = null;
        if (id > 0) _lastResultId = 0;
        return o;
    }

    // Scripts pass the same few strings over and over (a key name, a sound): the last text of each string argument
    // is kept with its bytes and given again while the bytes are the same.
    readonly byte[]?[] _lastBytes = new byte[]?[2];
    readonly string?[] _lastTexts = new string?[2];

    string Text(int slot, byte* p, int length)
    {
        var bytes = new ReadOnlySpan<byte>(p, length);
        if (_lastBytes[slot] is { } last && bytes.SequenceEqual(last)) return _lastTexts[slot]!;
        var text = LuaStrings.Read(p, length);
        _lastBytes[slot] = bytes.ToArray();
        _lastTexts[slot] = text;
        return text;
    }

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
        var bound = new FastFunction(Kind, _call) { State = state, Name = name, _off = (int*)NativeMemory.AllocZeroed(sizeof(int)) };
        bound.Id = s_functions.Add(bound);
        return bound;
    }

    public void Free()
    {
        lock (s_functions.Gate)
        {
            if (Id == 0) return;
            s_functions.Remove(Id);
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

    public static FastFunction? Find(int id) => s_functions.Find(id);

    /// <summary>Whether the last call left the host function unrun, for the ordinary path to make.</summary>
    public bool TakeRetry()
    {
        bool retry = _retry;
        _retry = false;
        return retry;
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
    static double Call0(int id) => Run(id, default);

    [UnmanagedCallersOnly]
    static double Call1(int id, double a) => Run(id, new Arguments { A = a });

    [UnmanagedCallersOnly]
    static double Call2(int id, double a, double b) => Run(id, new Arguments { A = a, B = b });

    [UnmanagedCallersOnly]
    static double Call3(int id, double a, double b, double c) => Run(id, new Arguments { A = a, B = b, C = c });

    [UnmanagedCallersOnly]
    static double CallWide(int id, double a, double b, double c, byte* s1, int n1, byte* s2, int n2) =>
        Run(id, new Arguments { A = a, B = b, C = c, S1 = s1, N1 = n1, S2 = s2, N2 = n2 });

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double Run(int id, in Arguments args)
    {
        var f = Find(id);
        if (f?.State is not { } state) return double.NaN;
        var outer = state.FastCall;
        var thread = state.CurrentThread;
        state.FastCall = f;
        // Host code has control now: what it pushes into Lua is not held to the script's heap cap.
        bool luaWasRunning = state.EnterHost();
        try
        {
            double result = f._call(f, in args);
            // Host code that caught the refusal itself (an event that logs its listeners' exceptions) still fails.
            return f.Refusal == null ? result : f.Fail(f.Refusal);
        }
        catch (Exception e) when (ReferenceEquals(e, Retry))
        {
            f._retry = true;
            return double.NaN;
        }
        catch (Exception e) { return f.Fail(f.Refusal ?? e); }
        finally
        {
            state.LeaveHost(luaWasRunning);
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
}
