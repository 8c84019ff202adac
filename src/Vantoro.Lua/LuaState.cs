using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Vantoro.Lua.Modules;
using Vantoro.Lua.Native;
using Vantoro.Lua.Registration;
using Vantoro.Lua.Values;
using static Vantoro.Lua.Native.LuaNative;

namespace Vantoro.Lua;

/// <summary>
/// One LuaJIT state with the standard libraries, bit, the sproto core, LPeg and cjson opened, the layer's base
/// scripts loaded and script files read through a <see cref="LuaFileLoader"/>. Main thread only.
/// Lua errors never escape as crashes: at the outermost call they go to <see cref="Log"/> (with a traceback) and the call
/// reports failure; while a script further up is running they are thrown as <see cref="LuaException"/>, which a host
/// function lets through so the error reaches that script.
/// </summary>
public sealed unsafe class LuaState : IDisposable
{
    internal static readonly void* ErrorMarker = (void*)0x5654_4552;

    internal readonly HostObjects Objects;
    internal readonly ClassRegistry Classes = new();
    internal readonly int[] ValueClassRefs = new int[EngineValues.Types.Length];
    internal readonly void*[] ValueClassPointers = new void*[EngineValues.Types.Length];
    /// <summary>Registry references of the field names of the engine value tables, in <see cref="EngineValues.FieldNames"/> order.</summary>
    internal readonly int[] FieldNameRefs = new int[EngineValues.FieldNames.Length];

    readonly List<HostCallback> _callbacks = [];
    readonly List<FastFunction> _fastFunctions = [];
    int _ffiRef;
    readonly List<LuaClassDescription> _registrations = [];
    readonly object _pendingGate = new();
    List<int> _pending = [];
    volatile bool _hasPending;
    int _depth;
    bool _closeRequested;
    ulong _handlerSlot;
    int _tracebackRef, _defineClassRef, _getPathRef, _setPathRef, _collectRef, _indexRef, _internalsRef;
    LuaAllocator? _allocator;
    int* _luaRunning;

    /// <summary>Makes room for <paramref name="slots"/> pushes, so that they cannot allocate; false on a stack overflow.</summary>
    internal bool Reserve(nint L, int slots) => (_allocator is null ? lua_checkstack_native(L, slots) : lua_checkstack(L, slots)) != 0;

    public LuaState(LuaFileLoader? loader = null, LuaStateOptions? options = null)
    {
        NativeLibraries.EnsureLoaded();
        Loader = loader ?? LuaFileLoader.Instance ?? new LuaFileLoader();
        Log = Vantoro.Engine.EngineLog.LogError;
        MainThread = luaL_newstate();
        if (MainThread == 0) throw new OutOfMemoryException("LuaJIT could not create a state");
        CurrentThread = MainThread;
        lua_atpanic(MainThread, &Panic);
        if (options?.MemoryLimit is { } limit)
        {
            _allocator = new LuaAllocator(MainThread, limit);
            _luaRunning = _allocator.RunningFlag;
        }
        Objects = new HostObjects(this);
        Compiled = new CompiledCalls(this);
        try
        {
            luaL_openlibs(MainThread);
            LoadBase();
            StandardModules.Open(this);
            lua_settop(MainThread, 0);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>Receives every Lua error that reaches the outermost call, traceback included (default: the engine log).</summary>
    public Action<string> Log { get; set; }

    /// <summary>Receives each line the scripts print (default: the engine log at info level).</summary>
    public Action<string> Print { get; set; } = Vantoro.Engine.EngineLog.Log;

    public LuaFileLoader Loader { get; }

    public bool IsDisposed => MainThread == 0 || _closeRequested;

    internal nint MainThread { get; private set; }

    /// <summary>The Lua thread C# works on: the main one, or the coroutine whose host function is running.</summary>
    internal nint CurrentThread { get; set; }

    /// <summary>Host objects currently held by Lua userdata.</summary>
    public int HostObjectCount => Objects.Count;

    /// <summary>Runs Lua source (or bytecode) text; returns its results, or null after logging or throwing its error.</summary>
    public object?[]? DoString(string code, string chunkName = "chunk")
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(code);
        return Run(bytes, "=" + chunkName);
    }

    /// <summary>Runs a script file read through the loader; a missing file is an error naming it.</summary>
    public object?[]? DoFile(string fileName)
    {
        var bytes = ReadScript(fileName);
        if (bytes == null)
        {
            ReportError($"cannot open {fileName}: no such script in the script loader");
            return null;
        }
        return Run(bytes, "@" + fileName);
    }

    object?[]? Run(byte[] chunk, string chunkName)
    {
        var L = Enter();
        int top = lua_gettop(L);
        lua_getref(L, _tracebackRef);
        int status;
        var name = System.Text.Encoding.UTF8.GetBytes(chunkName + "\0");
        fixed (byte* p = chunk)
        fixed (byte* n = name)
            status = luaL_loadbuffer(L, p, (nuint)chunk.Length, n);
        if (status != LUA_OK)
        {
            var message = LuaStrings.Read(L, -1) ?? "cannot load chunk";
            lua_settop(L, top);
            ReportError(message);
            return null;
        }
        return CallAndCollect(L, top, 0);
    }

    /// <summary>Finds a function by global name or dotted path ("network.onmessage"); logs a miss when asked to.</summary>
    public LuaFunction? GetFunction(string name, bool logMissing = true)
    {
        var L = Enter();
        int top = lua_gettop(L);
        try
        {
            if (!PushPath(L, name, top)) return null;
            if (lua_type(L, -1) == LUA_TFUNCTION) return new LuaFunction(this, L, -1);
            if (logMissing) Log($"Lua function '{name}' not found");
            return null;
        }
        finally { Leave(L, top); }
    }

    /// <summary>Calls a function by name with the given arguments; null when it does not exist (logged) or fails.</summary>
    public object?[]? Call(string name, params object?[]? args)
    {
        using var function = GetFunction(name);
        return function?.LazyCall(args);
    }

    /// <summary>A global or dotted-path value (read through metamethods, as a script would).</summary>
    public object? GetValue(string path)
    {
        var L = Enter();
        int top = lua_gettop(L);
        try { return PushPath(L, path, top) ? LuaValues.ReadAny(this, L, -1) : null; }
        finally { Leave(L, top); }
    }

    /// <summary>Sets a global or dotted-path value, making missing tables on the way.</summary>
    public void SetValue(string path, object? value)
    {
        var L = Enter();
        int top = lua_gettop(L);
        try
        {
            lua_getref(L, _tracebackRef);
            lua_getref(L, _setPathRef);
            LuaStrings.Push(L, path);
            LuaValues.PushObject(this, L, value);
            CallChecked(L, top, 2, 0);
        }
        finally { Leave(L, top); }
    }

    /// <summary>
    /// A full collection cycle of the Lua collector. When most host object slots stand empty after a peak, they
    /// are renumbered into smaller tables and a second cycle frees the old ones.
    /// </summary>
    public void Collect()
    {
        var L = Enter();
        int top = lua_gettop(L);
        lua_getref(L, _tracebackRef);
        lua_getref(L, _collectRef);
        CallChecked(L, top, 0, 0);
        if (Objects.Shrink(L))
        {
            lua_getref(L, _tracebackRef);
            lua_getref(L, _collectRef);
            CallChecked(L, top, 0, 0);
        }
        Leave(L, top);
    }

    /// <summary>Entries of the Lua registry (only functions, when asked): how tests see that references are released.</summary>
    internal int RegistryCount(bool functionsOnly)
    {
        var L = Enter();
        int top = lua_gettop(L), count = 0;
        lua_pushnil(L);
        while (lua_next(L, LUA_REGISTRYINDEX) != 0)
        {
            if (!functionsOnly || lua_type(L, -1) == LUA_TFUNCTION) count++;
            lua_pop(L, 1);
        }
        lua_settop(L, top);
        return count;
    }

    /// <summary>Memory used by the Lua heap, in bytes.</summary>
    public long MemoryBytes => IsDisposed ? 0 : (long)lua_gc(MainThread, LUA_GCCOUNT, 0) * 1024 + lua_gc(MainThread, LUA_GCCOUNTB, 0);

    /// <summary>Registers host type <typeparamref name="T"/> as a Lua class under <paramref name="luaName"/> (dots make namespace tables).</summary>
    public void RegisterClass<T>(string luaName, Action<LuaClassBuilder<T>> define) where T : class
    {
        var builder = new LuaClassBuilder<T>(luaName);
        define(builder);
        var baseInfo = typeof(T).BaseType is { } b ? Classes.Nearest(b) : null;
        var (record, metatable) = Define(builder, luaName, typeof(T), baseInfo, place: true);
        Classes.Add(new ClassInfo(typeof(T), luaName, metatable, record));
        _registrations.Add(new LuaClassDescription(luaName, typeof(T), baseInfo?.LuaName, builder.Describe()));
    }

    /// <summary>Every class and library registered so far, in registration order, as scripts see them.</summary>
    public IReadOnlyList<LuaClassDescription> Registrations => _registrations;

    /// <summary>Registers a table of static functions, constants and static properties under <paramref name="luaName"/>.</summary>
    public void RegisterLibrary(string luaName, Action<LuaClassBuilder> define)
    {
        var builder = new LuaClassBuilder(luaName);
        define(builder);
        var (record, _) = Define(builder, luaName, null, null, place: true);
        ReleaseRef(record);
        _registrations.Add(new LuaClassDescription(luaName, null, null, builder.Describe()));
    }

    /// <summary>Registers a C#-implemented module: <c>require(moduleName)</c> returns its table (set in package.loaded).</summary>
    public void RegisterModule(string moduleName, Action<LuaClassBuilder> define)
    {
        var builder = new LuaClassBuilder(moduleName);
        define(builder);
        var (record, _) = Define(builder, moduleName, null, null, place: false);
        var L = Enter();
        int top = lua_gettop(L);
        PushLoaded(L);
        lua_getref(L, record);
        LuaStrings.Push(L, "class");
        lua_rawget(L, -2);
        lua_remove(L, -2);
        LuaStrings.RawSetField(L, -2, moduleName);
        lua_settop(L, top);
        ReleaseRef(record);
    }

    /// <summary>Opens one of LuaJIT's own libraries by its open function's name ("luaopen_debug") as <paramref name="moduleName"/>, as <see cref="OpenCModule"/> does.</summary>
    public bool OpenLuaJitModule(string moduleName, string openSymbol) => OpenCModule(moduleName, NativeLibraries.LuaJitSymbol(openSymbol));

    /// <summary>Opens a native Lua C module from its luaopen_* address and stores its result in package.loaded[moduleName].</summary>
    public bool OpenCModule(string moduleName, nint openFunction)
    {
        var L = Enter();
        int top = lua_gettop(L);
        lua_getref(L, _tracebackRef);
        lua_pushcclosure(L, openFunction, 0);
        LuaStrings.Push(L, moduleName);
        if (!CallChecked(L, top, 1, 1)) return false;
        if (lua_type(L, -1) != LUA_TNIL)
        {
            PushLoaded(L);
            lua_pushvalue(L, -2);
            LuaStrings.RawSetField(L, -2, moduleName);
        }
        Leave(L, top);
        return true;
    }

    /// <summary>Releases registry references of Lua functions and tables dropped without Dispose; runs on every call into Lua too.</summary>
    public void ProcessPendingReleases()
    {
        if (!_hasPending || IsDisposed) return;
        List<int> pending;
        lock (_pendingGate)
        {
            pending = _pending;
            _pending = [];
            _hasPending = false;
        }
        foreach (var r in pending) luaL_unref(CurrentThread, LUA_REGISTRYINDEX, r);
    }

    /// <summary>Closes the state; called while a script runs (a host function closing it), it closes once that call returns.</summary>
    public void Dispose()
    {
        if (MainThread == 0) return;
        if (_depth > 0)
        {
            _closeRequested = true;
            return;
        }
        Coroutines?.Dispose();
        var L = MainThread;
        lua_close(L);
        MainThread = 0;
        CurrentThread = 0;
        _allocator?.Dispose();
        _allocator = null;
        _luaRunning = null;
        foreach (var callback in _callbacks) callback.Free();
        _callbacks.Clear();
        foreach (var fast in _fastFunctions) fast.Free();
        _fastFunctions.Clear();
        Compiled.Dispose();
        Objects.Clear();
        lock (_pendingGate) _pending.Clear();
        GC.SuppressFinalize(this);
    }

    // ---- used by the rest of the layer ----

    internal nint Enter()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (FastCall is { } running) Compiled.Enter(running);
        if (_hasPending) ProcessPendingReleases();
        return CurrentThread;
    }

    internal int TracebackRef => _tracebackRef;

    /// <summary>The numeric host function running on a compiled call, until it first uses Lua from the interpreter.</summary>
    internal FastFunction? FastCall { get; set; }

    internal readonly CompiledCalls Compiled;

    /// <summary>Ends a call from C#: restores the stack, then runs a close requested during the call.</summary>
    internal void Leave(nint L, int top)
    {
        if (MainThread == 0) return;
        lua_settop(L, top);
        CloseIfRequested();
    }

    /// <summary>Ends a call from C# that restored the stack itself.</summary>
    internal void CloseIfRequested()
    {
        if (_closeRequested && _depth == 0)
        {
            _closeRequested = false;
            Dispose();
        }
    }

    /// <summary>The host of the script-side waits, once registered.</summary>
    internal LuaCoroutines? Coroutines { get; set; }

    /// <summary>A function of the base scripts' internals table.</summary>
    internal LuaFunction Internal(string name)
    {
        var L = Enter();
        int top = lua_gettop(L);
        lua_getref(L, _internalsRef);
        LuaStrings.Push(L, name);
        lua_rawget(L, -2);
        try { return lua_type(L, -1) == LUA_TFUNCTION ? new LuaFunction(this, L, -1) : throw new InvalidOperationException($"base scripts lack '{name}'"); }
        finally { Leave(L, top); }
    }

    /// <summary>Pcalls the function and arguments above the handler at top+1; on failure reports the error and leaves the stack at top.</summary>
    internal bool CallChecked(nint L, int top, int nargs, int nresults) => Checked(L, top, ProtectedCall(L, nargs, nresults, top + 1));

    /// <summary>True for LUA_OK; otherwise reports the message left above the handler at top+1 and leaves the stack at top.</summary>
    internal bool Checked(nint L, int top, int status)
    {
        if (status == LUA_OK) return true;
        var message = LuaStrings.Read(L, -1) ?? "(error object is not a string)";
        lua_settop(L, top);
        ReportError(message);
        return false;
    }

    /// <summary>The one way the layer runs Lua code: protected, with the heap cap applying while it runs.</summary>
    int ProtectedCall(nint L, int nargs, int nresults, int handler)
    {
        _depth++;
        bool wasRunning = _allocator?.SetLuaRunning(true) ?? false;
        try { return lua_pcall(L, nargs, nresults, handler); }
        finally
        {
            _allocator?.SetLuaRunning(wasRunning);
            _depth--;
        }
    }

    /// <summary>Whether calls with only number arguments are made whole in native code (<see cref="NativeCalls"/>).</summary>
    internal bool UsesNativeCalls
    {
        get => _usesNativeCalls;
        set => _usesNativeCalls = value && NativeCalls.Available;
    }

    bool _usesNativeCalls = NativeCalls.Available;

    /// <summary>
    /// Calls the kept function in slot <paramref name="function"/> with number arguments in one native call (see calls.c),
    /// protected like <see cref="ProtectedCall"/>. Unless it succeeds, the handler and the message or result are
    /// left on top, as after <see cref="ProtectedCall"/> (nothing when the stack had no room).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal double CallNumbers(nint L, ulong function, int shape, out int status, double a, double b, double c, double d)
    {
        // No try block around it: the JIT would not inline the transition there. Nothing managed can throw through
        // the native call (a host function inside catches at its own boundary).
        int result;
        _depth++;
        var value = NativeCalls.CallNumbers(L, _handlerSlot, function, shape, _luaRunning, &result, a, b, c, d);
        _depth--;
        status = result;
        return value;
    }

    /// <summary>Marks host code taking control from Lua (a host function starting); returns what to restore when it ends.</summary>
    internal bool EnterHost() => _allocator?.SetLuaRunning(false) ?? false;

    internal void LeaveHost(bool luaWasRunning) => _allocator?.SetLuaRunning(luaWasRunning);

    /// <summary>
    /// Pushes <c>t[key]</c> of the table at idx read as a script would (through __index), in a protected call:
    /// a raising metamethod becomes a <see cref="LuaArgumentException"/> for that argument.
    /// </summary>
    internal void PushIndexed(nint L, int idx, ReadOnlySpan<byte> key)
    {
        idx = AbsIndex(L, idx);
        int top = lua_gettop(L);
        lua_getref(L, _indexRef);
        lua_pushvalue(L, idx);
        LuaStrings.Push(L, key);
        if (ProtectedCall(L, 2, 1, 0) == LUA_OK) return;
        var message = LuaStrings.Read(L, -1) ?? "(error object is not a string)";
        lua_settop(L, top);
        throw new LuaArgumentException(idx, $"reading field '{System.Text.Encoding.UTF8.GetString(key)}': {message}");
    }

    object?[]? CallAndCollect(nint L, int top, int nargs)
    {
        if (!CallChecked(L, top, nargs, LUA_MULTRET)) return null;
        try
        {
            int count = lua_gettop(L) - top - 1;
            var results = count == 0 ? [] : new object?[count];
            for (int i = 0; i < count; i++) results[i] = LuaValues.ReadAny(this, L, top + 2 + i);
            return results;
        }
        finally { Leave(L, top); }
    }

    internal object?[]? CallCollecting(nint L, int top, int nargs) => CallAndCollect(L, top, nargs);

    /// <summary>The last error that reached the outermost call (traceback included), or null.</summary>
    public string? LastError { get; private set; }

    internal void ReportError(string message)
    {
        if (_depth > 0) throw new LuaException(message);
        LastError = message;
        Log(message);
    }

    internal void QueueRelease(int reference)
    {
        if (IsDisposed) return;
        lock (_pendingGate)
        {
            _pending.Add(reference);
            _hasPending = true;
        }
    }

    internal void ReleaseRef(int reference)
    {
        if (FastCall != null) QueueRelease(reference);
        else if (!IsDisposed && reference > 0) luaL_unref(CurrentThread, LUA_REGISTRYINDEX, reference);
    }

    internal HostCallback AddCallback(string name, IReadOnlyList<Overload> overloads, int[]? layout = null)
    {
        var callback = HostCallback.Create(this, name, overloads, layout);
        _callbacks.Add(callback);
        return callback;
    }

    internal HostCallback AddCallback(string name, LuaHostFunction function) => AddCallback(name, [new Overload(-1, null, function)]);

    /// <summary>A script as it is loaded: through <see cref="ScriptFilter"/> unless <paramref name="raw"/>.</summary>
    internal byte[]? ReadScript(string fileName, bool raw = false)
    {
        var bytes = Loader.ReadFile(fileName);
        if (bytes != null && !raw) ScriptsRead++;
        bytes ??= LuaScriptResources.Find(fileName);
        return raw || bytes == null || ScriptFilter is not { } filter ? bytes : filter(fileName, bytes);
    }

    /// <summary>How many scripts were read through the loader to be loaded (the layer's own embedded ones are not counted).</summary>
    internal int ScriptsRead { get; private set; }

    /// <summary>Sees each script read to be loaded and may change its text (the debugger writes its probes in).</summary>
    internal Func<string, byte[], byte[]>? ScriptFilter { get; set; }

    /// <summary>Sets (or clears, with null) a host function of the base scripts' internals table, called unwrapped.</summary>
    internal void SetInternal(string name, LuaHostFunction? function)
    {
        var L = Enter();
        int top = lua_gettop(L);
        lua_getref(L, _internalsRef);
        if (function == null) lua_pushnil(L);
        else AddCallback("internals." + name, function).Push(L);
        LuaStrings.RawSetField(L, -2, name);
        lua_settop(L, top);
    }

    internal static void PushLoaded(nint L)
    {
        LuaStrings.Push(L, "_LOADED");
        lua_rawget(L, LUA_REGISTRYINDEX);
    }

    bool PushPath(nint L, string path, int top)
    {
        lua_getref(L, _tracebackRef);
        lua_getref(L, _getPathRef);
        LuaStrings.Push(L, path);
        return CallChecked(L, top, 1, 1);
    }

    (int Record, int Metatable) Define(LuaClassBuilder builder, string luaName, Type? type, ClassInfo? baseInfo, bool place)
    {
        var L = Enter();
        int top = lua_gettop(L);
        lua_getref(L, _tracebackRef);
        lua_getref(L, _defineClassRef);
        lua_createtable(L, 0, 10);
        LuaStrings.Push(L, luaName);
        LuaStrings.RawSetField(L, -2, "name");
        if (place)
        {
            LuaStrings.Push(L, luaName);
            LuaStrings.RawSetField(L, -2, "path");
        }
        lua_pushboolean(L, type != null ? 1 : 0);
        LuaStrings.RawSetField(L, -2, "instances");
        if (baseInfo != null)
        {
            lua_getref(L, baseInfo.RecordRef);
            LuaStrings.RawSetField(L, -2, "base");
        }
        PushCallbacks(L, "methods", builder.Functions.Select(f => (f.Key, (IReadOnlyList<Overload>)f.Value)), luaName);
        PushFastFunctions(L, "fast", builder.Functions.Where(f => f.Value is [{ Fast: not null }]).Select(f => (f.Key, f.Value[0].Fast!)), luaName);
        PushFastFunctions(L, "fastgetters", builder.FastGetters.Select(f => (f.Key, f.Value)), luaName);
        PushFastFunctions(L, "fastsetters", builder.FastSetters.Select(f => (f.Key, f.Value)), luaName);
        PushSpreadForms(L, builder, luaName);
        PushCallbacks(L, "getters", Single(builder.Getters), luaName);
        PushCallbacks(L, "setters", Single(builder.Setters), luaName);
        PushCallbacks(L, "sgetters", Single(builder.StaticGetters), luaName);
        PushCallbacks(L, "ssetters", Single(builder.StaticSetters), luaName);
        lua_createtable(L, 0, builder.Constants.Count);
        foreach (var (name, value) in builder.Constants)
        {
            LuaValues.PushObject(this, L, value);
            LuaStrings.RawSetField(L, -2, name);
        }
        LuaStrings.RawSetField(L, -2, "constants");
        if (!CallChecked(L, top, 1, 2)) throw new InvalidOperationException($"registering '{luaName}' failed");
        int metatable = lua_type(L, -1) == LUA_TTABLE ? luaL_ref(L, LUA_REGISTRYINDEX) : 0;
        if (metatable == 0) lua_pop(L, 1);
        int record = luaL_ref(L, LUA_REGISTRYINDEX);
        Leave(L, top);
        return (record, metatable);
    }

    static IEnumerable<(string, IReadOnlyList<Overload>)> Single(Dictionary<string, LuaHostFunction> functions) =>
        functions.Select(f => (f.Key, (IReadOnlyList<Overload>)[new Overload(-1, null, f.Value)]));

    void PushCallbacks(nint L, string field, IEnumerable<(string Name, IReadOnlyList<Overload> Overloads)> members, string luaName)
    {
        lua_newtable(L);
        foreach (var (name, overloads) in members)
        {
            AddCallback(luaName + "." + name, overloads).Push(L);
            LuaStrings.RawSetField(L, -2, name);
        }
        LuaStrings.RawSetField(L, -2, field);
    }

    // A name with one overload whose signature is all numbers also gets a compiled-call entry (the class table's
    // function checks the arguments and uses it, or the ordinary closure for anything else). None does where the
    // probe could not tell compiled code from the interpreter.
    void PushFastFunctions(nint L, string field, IEnumerable<(string Name, FastFunction Fast)> functions, string luaName)
    {
        lua_newtable(L);
        foreach (var (name, fast) in JitState.Known ? functions : [])
        {
            var bound = fast.Bind(this, luaName + "." + name);
            _fastFunctions.Add(bound);
            lua_createtable(L, 3, 0);
            lua_pushlightuserdata(L, (void*)bound.Entry);
            lua_rawseti(L, -2, 1);
            lua_pushnumber(L, bound.Id);
            lua_rawseti(L, -2, 2);
            LuaStrings.Push(L, bound.Kind);
            lua_rawseti(L, -2, 3);
            lua_pushlightuserdata(L, (void*)bound.OffWord);
            lua_rawseti(L, -2, 4);
            LuaStrings.RawSetField(L, -2, name);
        }
        LuaStrings.RawSetField(L, -2, field);
    }

    // A function of one overload taking engine values gets a second entry that takes them as their fields: its
    // script-side wrapper hands a value of the right class over spread (no table reads from the host), anything
    // else goes to the usual entry, so errors and results are the same either way.
    void PushSpreadForms(nint L, LuaClassBuilder builder, string luaName)
    {
        lua_newtable(L);
        foreach (var (name, overloads) in builder.Functions)
        {
            if (overloads.Count != 1 || overloads[0].SpreadLayout() is not { } layout) continue;
            lua_createtable(L, 2, 0);
            AddCallback(luaName + "." + name, overloads, layout).Push(L);
            lua_rawseti(L, -2, 1);
            LuaStrings.Push(L, overloads[0].SpreadKinds());
            lua_rawseti(L, -2, 2);
            LuaStrings.RawSetField(L, -2, name);
        }
        LuaStrings.RawSetField(L, -2, "spread");
    }

    void LoadBase()
    {
        var L = MainThread;
        Objects.Initialize(L);
        var script = LuaScriptResources.Find("vantoro/base.lua") ?? throw new InvalidOperationException("base script missing from the assembly");
        var name = "@vantoro/base.lua\0"u8;
        fixed (byte* p = script)
        fixed (byte* n = name)
            if (luaL_loadbuffer(L, p, (nuint)script.Length, n) != LUA_OK)
                throw new InvalidOperationException(LuaStrings.Read(L, -1));
        lua_pushlightuserdata(L, ErrorMarker);
        AddCallback("readscript", ReadScriptFunction).Push(L);
        Objects.PushFinalizer(L);
        AddCallback("__eq", Objects.Equal).Push(L);
        AddCallback("__tostring", Objects.Describe).Push(L);
        AddCallback("print", PrintFunction).Push(L);
        AddCallback("finalizer", ReportFinalizerError).Push(L);
        AddCallback("fastfailure", CompiledCalls.Failure).Push(L);
        lua_pushnumber(L, HostObjects.IdWord);
        AddCallback("settle", Compiled.Settle).Push(L);
        lua_pushlightuserdata(L, (void*)Compiled.AttentionWord);
        Objects.PushView(L);
        AddCallback("pushresult", Compiled.PushResult).Push(L);
        if (lua_pcall(L, 13, 1, 0) != LUA_OK) throw new InvalidOperationException(LuaStrings.Read(L, -1));
        int internals = lua_gettop(L);
        _tracebackRef = RefField(L, internals, "traceback");
        if (NativeCalls.Available)
        {
            lua_getref(L, _tracebackRef);
            _handlerSlot = NativeCalls.TopSlot(L);
            lua_pop(L, 1);
        }
        // The FFI module's C side needs the module alive; no script may reach it, so only the registry holds it.
        _ffiRef = RefField(L, internals, "ffi");
        lua_pushnil(L);
        LuaStrings.RawSetField(L, internals, "ffi");
        _defineClassRef = RefField(L, internals, "defineclass");
        _getPathRef = RefField(L, internals, "getpath");
        _setPathRef = RefField(L, internals, "setpath");
        _collectRef = RefField(L, internals, "collect");
        _indexRef = RefField(L, internals, "index");
        Classes.DefaultMetatableRef = RefField(L, internals, "objectmeta");
        for (int i = 0; i < EngineValues.Types.Length; i++)
        {
            ValueClassRefs[i] = RefField(L, internals, EngineValues.Types[i].Name);
            lua_getref(L, ValueClassRefs[i]);
            ValueClassPointers[i] = lua_topointer(L, -1);
            lua_pop(L, 1);
        }
        for (int i = 0; i < FieldNameRefs.Length; i++)
        {
            LuaStrings.Push(L, EngineValues.FieldNames[i]);
            FieldNameRefs[i] = luaL_ref(L, LUA_REGISTRYINDEX);
        }
        RunBaseScript(L, "vantoro/coroutine.lua", internals,
            AddCallback("coroutine.schedule", call => Waits().Schedule(call)),
            AddCallback("coroutine.stop", call => Waits().Stop(call)));
        lua_pushvalue(L, internals);
        _internalsRef = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_settop(L, 0);
        Compiled.Start(L);
        JitState.Probe(L, entry =>
        {
            lua_getref(L, _internalsRef);
            LuaStrings.Push(L, "probejit");
            lua_rawget(L, -2);
            lua_pushlightuserdata(L, (void*)entry);
            lua_pcall(L, 1, 0, 0);
            lua_settop(L, 0);
        });
        lua_getref(L, _internalsRef);
        lua_pushnil(L);
        LuaStrings.RawSetField(L, -2, "probejit");
        lua_settop(L, 0);
    }

    LuaCoroutines Waits() => Coroutines ?? throw new InvalidOperationException("script-side waits have no host component (LuaCoroutines.Register)");

    void RunBaseScript(nint L, string fileName, int internals, params HostCallback[] callbacks)
    {
        var script = LuaScriptResources.Find(fileName) ?? throw new InvalidOperationException($"{fileName} missing from the assembly");
        var name = System.Text.Encoding.UTF8.GetBytes("@" + fileName + "\0");
        fixed (byte* p = script)
        fixed (byte* n = name)
            if (luaL_loadbuffer(L, p, (nuint)script.Length, n) != LUA_OK)
                throw new InvalidOperationException(LuaStrings.Read(L, -1));
        lua_pushvalue(L, internals);
        foreach (var callback in callbacks) callback.Push(L);
        if (lua_pcall(L, 1 + callbacks.Length, 0, 0) != LUA_OK) throw new InvalidOperationException(LuaStrings.Read(L, -1));
    }

    static int RefField(nint L, int table, string name)
    {
        LuaStrings.Push(L, name);
        lua_rawget(L, table);
        if (lua_type(L, -1) == LUA_TNIL) throw new InvalidOperationException($"base script lacks '{name}'");
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    int PrintFunction(LuaCall call)
    {
        Print(call.GetString(1));
        return 0;
    }

    int ReadScriptFunction(LuaCall call)
    {
        var fileName = call.GetString(1);
        var bytes = ReadScript(fileName);
        if (bytes == null) return 0;
        LuaStrings.Push(call.L, bytes);
        return 1;
    }

    // A finalizer runs inside whatever allocation triggered the collection, so its error is logged, never raised.
    int ReportFinalizerError(LuaCall call)
    {
        Log("error in __gc: " + (LuaStrings.Read(call.L, 1) ?? "(error object is not a string)"));
        return 0;
    }

    [UnmanagedCallersOnly]
    static int Panic(nint L)
    {
        Console.Error.WriteLine("LuaJIT panic: " + (LuaStrings.Read(L, -1) ?? "unknown error"));
        return 0;
    }
}
