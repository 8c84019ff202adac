using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Text;
using Vantoro.Engine;
using Vantoro.Lua.Native;
using Vantoro.Lua.Values;
using static Vantoro.Lua.Native.LuaNative;

namespace Vantoro.Lua.Debugging;

/// <summary>
/// A script debugger over LuaJIT's debug hooks. Breakpoints are kept by script file and line, so they outlive the
/// state (<see cref="Attach"/> a new one after a reload). With no breakpoint, step or pause pending no hook is set,
/// so the game runs as fast as without it. Attached before the state reads its first script, the debugger writes a
/// probe into every function of every script it loads (<see cref="ScriptProbe"/>): while no function of a file with
/// breakpoints runs, no hook is set either; the probe of such a function turns the hook on for as long as one is on
/// the stack. Files without probes (read before it attached, bytecode) have their calls hooked while they have
/// breakpoints, and so has everything while a coroutine waits in the middle of a file with breakpoints (a resume
/// goes on there with no call). Lines are looked at only while a file with breakpoints runs. A stop blocks the main
/// thread inside the hook and runs the commands other threads <see cref="Post"/> (the protocol server's requests)
/// until one of them runs the game on.
/// All methods but <see cref="Post"/> are for the main thread.
/// </summary>
public sealed unsafe class LuaDebugger : IDisposable
{
    // The hook is one per LuaJIT state and a state lives on one thread, so the hook finds its debugger here.
    [ThreadStatic] static LuaDebugger? t_active;

    const string Helpers = """
        local util, loadstring, setfenv, setmetatable, pcall, type, sort = require("jit.util"), loadstring, setfenv, setmetatable, pcall, type, table.sort
        local function walk1(f, out)
          local info = util.funcinfo(f)
          for pc = 1, (info.bytecodes or 1) - 1 do
            local line = util.funcinfo(f, pc).currentline
            if line then out[line] = true end
          end
        end
        local function walk(f, out)
          walk1(f, out)
          for i = -1, -100000, -1 do
            local k = util.funck(f, i)
            if k == nil then break end
            if type(k) == "proto" then walk(k, out) end
          end
        end
        local helpers = { resume = coroutine.resume, watched = setmetatable({}, { __mode = "k" }), status = coroutine.status }
        function helpers.codelines(code, name)
          local f, err = loadstring(code, name)
          if not f then return nil, err end
          local seen, lines = {}, {}
          walk(f, seen)
          for line in pairs(seen) do lines[#lines + 1] = line end
          sort(lines)
          return lines
        end
        -- The lines where a function has code only because of its probe, as pairs of the line the function is
        -- defined on and the line: nil and the error when the source does not compile, false when only the
        -- probed one does not (a function at the limit of upvalues or locals).
        local function protos(f)
          local list = {}
          for i = -1, -100000, -1 do
            local k = util.funck(f, i)
            if k == nil then break end
            if type(k) == "proto" then list[#list + 1] = k end
          end
          return list
        end
        local function pair(probed, plain, out)
          local with, without = {}, {}
          walk1(probed, with)
          walk1(plain, without)
          local def = util.funcinfo(plain).linedefined
          for line in pairs(with) do
            if not without[line] then out[#out + 1] = def; out[#out + 1] = line end
          end
          local p, q = protos(probed), protos(plain)
          for i = 1, #q do if p[i] then pair(p[i], q[i], out) end end
        end
        function helpers.probelines(probed, plain, name)
          local g, err = loadstring(plain, name)
          if not g then return nil, err end
          local f = loadstring(probed, name)
          if not f then return false end
          local out = {}
          pair(f, g, out)
          return out
        end
        -- What a probe calls: marks the coroutine it runs in as watched, then tells the debugger.
        function helpers.entry(enter)
          local running, watched = coroutine.running, helpers.watched
          return function()
            local co = running()
            if co then watched[co] = true end
            -- Not a tail call: its return is what tells a hook already on that the probed function runs on.
            enter()
          end
        end
        function helpers.evaluate(expression, scope, env)
          setmetatable(scope, { __index = env, __newindex = env })
          local f, err = loadstring("return " .. expression, "=expression")
          if not f then f, err = loadstring(expression, "=expression") end
          if not f then return false, err end
          setfenv(f, scope)
          return pcall(f)
        end
        return helpers
        """;

    readonly Dictionary<string, List<Breakpoint>> _breakpoints = new(StringComparer.Ordinal);
    readonly Dictionary<nint, string?> _fileOfSource = [];
    readonly BlockingCollection<Action> _commands = [];
    // Files loaded without probes since the state was made (all of them when it read scripts before the debugger came).
    readonly HashSet<string> _unprobed = new(StringComparer.Ordinal);
    // Per file, the lines (by the line its function is defined on) where only a probe has code.
    readonly Dictionary<string, HashSet<(int Defined, int Line)>> _probeLines = new(StringComparer.Ordinal);
    LuaState? _state;
    LuaVariables? _variables;
    FrameHook? _pollHook;
    bool _allUnprobed, _compilerOff, _hookedSincePoll;
    int _helpersRef, _resumeRef, _probesRef, _watchedRef, _entryRef, _mask, _nextBreakpointId;
    bool _pauseRequested, _stopped, _resume, _inHook;
    StepKind _step = StepKind.Continue;
    nint _stepThread, _stopThread;
    int _stepDepth, _baseLevel;
    // The line of the last stop: LuaJIT reports a line again when a call made on it returns, which is no new visit.
    nint _stoppedThread;
    int _stoppedDepth, _stoppedLine;

    /// <summary>Whether stops may happen: an editor arms it once it has sent its breakpoints, and it is off again when it leaves (nobody would run the game on).</summary>
    public bool Armed { get; set; }

    /// <summary>Stop when an error reaches the host uncaught (on by default).</summary>
    public bool StopOnError { get; set; } = true;

    /// <summary>Raised on the main thread when the game stops; the game stays stopped until a command runs it on.</summary>
    public event Action<DebugStop>? Stopped;

    /// <summary>Lines for the editor's console (a breakpoint condition that failed).</summary>
    public event Action<string>? Output;

    public LuaState? State => _state;
    public bool IsStopped => _stopped;

    /// <summary>True while a hook is set (breakpoints, a step or a pause pending).</summary>
    public bool IsHooked => _mask != 0;

    /// <summary>
    /// Debugs <paramref name="state"/> (the one state of this thread) and polls posted commands every frame. Attached
    /// before the state reads its first script, it writes its probes into each script loaded from then on.
    /// </summary>
    public void Attach(LuaState state)
    {
        if (t_active is { } other && other != this) throw new InvalidOperationException("another debugger is attached on this thread");
        Detach();
        t_active = this;
        _state = state;
        _allUnprobed = state.ScriptsRead > 0;
        state.ScriptFilter = Probe;
        _variables = new LuaVariables(state);
        _helpersRef = LoadHelpers(state);
        _resumeRef = HelperRef(state, "resume");
        _watchedRef = HelperRef(state, "watched");
        var L = state.MainThread;
        PushHelper(L, "entry");
        state.AddCallback("debugger.probe", OnProbe).Push(L);
        if (lua_pcall(L, 1, 1, 0) != LUA_OK) throw new InvalidOperationException("the debugger's probe entry: " + LuaStrings.Read(L, -1));
        _entryRef = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_pop(L, 1);
        lua_newtable(L);
        lua_pushvalue(L, -1);
        _probesRef = luaL_ref(L, LUA_REGISTRYINDEX);
        LuaStrings.RawSetField(L, LUA_GLOBALSINDEX, ScriptProbe.TablesGlobal);
        state.SetInternal("onerror", OnError);
        _pollHook ??= Vantoro.Engine.Engine.Current?.AddHook(FramePhase.FrameStart, Poll, -3000, "Lua debugger");
        UpdateHook();
    }

    /// <summary>Lets go of the state (its hooks off); breakpoints stay for the next one.</summary>
    public void Detach()
    {
        if (_state is { IsDisposed: false } s)
        {
            SetMask(0);
            CompilerOn();
            // The probes already loaded stay in the code: with their flags off they cost a test each.
            SetProbeFlags(false);
            lua_pushnil(s.MainThread);
            LuaStrings.RawSetField(s.MainThread, LUA_GLOBALSINDEX, ScriptProbe.TablesGlobal);
            s.SetInternal("onerror", null);
            s.ReleaseRef(_helpersRef);
            s.ReleaseRef(_resumeRef);
            s.ReleaseRef(_watchedRef);
            s.ReleaseRef(_probesRef);
            s.ReleaseRef(_entryRef);
            s.ScriptFilter = null;
        }
        _mask = 0;
        _compilerOff = false;
        _state = null;
        _entryRef = 0;
        _fileOfSource.Clear();
        _unprobed.Clear();
        _probeLines.Clear();
        if (t_active == this) t_active = null;
    }

    /// <summary>Queues <paramref name="command"/> for the main thread: run at the next frame start, or at once while stopped. Any thread.</summary>
    public void Post(Action command) => _commands.Add(command);

    /// <summary>Runs the commands posted since the last frame.</summary>
    public void Poll()
    {
        while (_commands.TryTake(out var command)) Run(command);
        // The compiler comes back once a whole frame ran unhooked: a file with breakpoints whose functions run every
        // frame would otherwise have every trace flushed and compiled again each frame.
        if (_mask == 0 && !_hookedSincePoll) CompilerOn();
        _hookedSincePoll = _mask != 0;
    }

    // ---- breakpoints ----

    /// <summary>
    /// Replaces the breakpoints of a script file (a name as the loader knows it, "game/lobby.lua"). A line with no
    /// code moves to the next line that has some, saying so; one past the last line with code is refused.
    /// </summary>
    public IReadOnlyList<Breakpoint> SetBreakpoints(string file, IReadOnlyList<BreakpointRequest> requests)
    {
        var lines = CodeLines(file);
        var list = new List<Breakpoint>();
        foreach (var r in requests)
        {
            int id = ++_nextBreakpointId;
            if (!HitCount.IsValid(r.HitCondition))
            {
                list.Add(new Breakpoint(id, r.Line, r.Line, false, $"the hit condition '{r.HitCondition}' is not a count (5, >5, >=5, %5)", r.Condition, r.HitCondition));
                continue;
            }
            if (lines == null)
            {
                list.Add(new Breakpoint(id, r.Line, r.Line, true, null, r.Condition, r.HitCondition));
                continue;
            }
            int at = lines.BinarySearch(r.Line);
            if (at < 0) at = ~at;
            if (at >= lines.Count)
                list.Add(new Breakpoint(id, r.Line, r.Line, false, $"no code at or after line {r.Line}", r.Condition, r.HitCondition));
            else if (lines[at] == r.Line)
                list.Add(new Breakpoint(id, r.Line, r.Line, true, null, r.Condition, r.HitCondition));
            else
                list.Add(new Breakpoint(id, r.Line, lines[at], true, $"line {r.Line} has no code: moved to line {lines[at]}", r.Condition, r.HitCondition));
        }
        bool had = _breakpoints.ContainsKey(file);
        if (list.Count == 0) _breakpoints.Remove(file);
        else _breakpoints[file] = list;
        _fileOfSource.Clear();
        SetProbeFlag(file, list.Count > 0);
        if (!had && list.Count > 0) WatchCoroutinesIn(file);
        UpdateHook();
        return list;
    }

    public IReadOnlyList<Breakpoint> BreakpointsOf(string file) => _breakpoints.GetValueOrDefault(file) ?? [];

    // Lines with code of the file as the loader reads it now; null when it cannot tell (a missing file or bytecode).
    List<int>? CodeLines(string file)
    {
        if (_state is not { IsDisposed: false } state || state.ReadScript(file, raw: true) is not { } code) return null;
        var L = CurrentThread(state);
        int top = lua_gettop(L);
        try
        {
            PushHelper(L, "codelines");
            LuaStrings.Push(L, code);
            LuaStrings.Push(L, "@" + file);
            if (lua_pcall(L, 2, 1, 0) != LUA_OK || lua_type(L, -1) != LUA_TTABLE) return null;
            var lines = new List<int>();
            for (int i = 1; ; i++)
            {
                lua_rawgeti(L, -1, i);
                if (lua_type(L, -1) != LUA_TNUMBER) break;
                lines.Add((int)lua_tonumber(L, -1));
                lua_pop(L, 1);
            }
            return lines;
        }
        finally { lua_settop(L, top); }
    }

    // ---- running on ----

    /// <summary>Asks the game to stop at the next line of script it runs.</summary>
    public void RequestPause()
    {
        _pauseRequested = true;
        UpdateHook();
    }

    /// <summary>Runs on from a stop: continue, or step over, into or out of the stopped frame.</summary>
    public void Resume(StepKind step)
    {
        if (!_stopped) return;
        _step = step;
        _stepThread = _stopThread;
        _stepDepth = Depth(_stopThread) - _baseLevel;
        _resume = true;
    }

    /// <summary>The editor went away: breakpoints, steps and pause requests go, and a stopped game runs on.</summary>
    public void ClientGone()
    {
        Armed = false;
        _breakpoints.Clear();
        SetProbeFlags(false);
        _pauseRequested = false;
        _step = StepKind.Continue;
        _resume = true;
        UpdateHook();
    }

    // ---- inspecting a stop ----

    public IReadOnlyList<StackFrameInfo> StackTrace()
    {
        var frames = new List<StackFrameInfo>();
        if (!_stopped) return frames;
        var L = _stopThread;
        LuaDebug ar;
        for (int level = _baseLevel; lua_getstack(L, level, &ar) != 0; level++)
        {
            fixed (byte* what = "nSl\0"u8) lua_getinfo(L, what, &ar);
            var source = LuaVariables.Text(ar.Source);
            string? file = source.StartsWith('@') ? source[1..] : null;
            var name = ar.Name != null ? LuaVariables.Text(ar.Name)
                : LuaVariables.Text(ar.What) == "main" ? "main chunk"
                : GlobalNameOf(L, &ar) ?? (file != null ? $"function <{file}:{ar.LineDefined}>" : "?");
            frames.Add(new StackFrameInfo(level - _baseLevel + 1, name, file, file == null ? null : PathOf(file), ar.CurrentLine));
        }
        return frames;
    }

    // A function the host called (an Update) has no name at its call: the global that holds it names it.
    static string? GlobalNameOf(nint L, LuaDebug* ar)
    {
        int top = lua_gettop(L);
        fixed (byte* what = "f\0"u8) lua_getinfo(L, what, ar);
        string? name = null;
        lua_pushnil(L);
        while (name == null && lua_next(L, LUA_GLOBALSINDEX) != 0)
        {
            if (lua_type(L, -2) == LUA_TSTRING && lua_rawequal(L, -1, top + 1) != 0) name = LuaStrings.Read(L, -2);
            lua_pop(L, 1);
        }
        lua_settop(L, top);
        return name;
    }

    public int LocalsOf(int frameId) => _variables!.Locals(frameId - 1 + _baseLevel);
    public int UpvaluesOf(int frameId) => _variables!.Upvalues(frameId - 1 + _baseLevel);

    public IReadOnlyList<VariableInfo> Variables(int reference) =>
        _stopped && _variables != null ? _variables.Read(_stopThread, reference) : [];

    /// <summary>
    /// Evaluates an expression (or runs a statement) in a stopped frame, seeing its locals and upvalues, or in the
    /// globals when none is given or the game runs. An error is the result, never a stop.
    /// </summary>
    public (bool Ok, VariableInfo Result) Evaluate(string expression, int? frameId)
    {
        if (_state is not { IsDisposed: false } state) return (false, new VariableInfo("", "no script state", "error", 0));
        return Evaluate(CurrentThread(state), expression, _stopped && frameId is { } id ? id - 1 + _baseLevel : -1);
    }

    (bool Ok, VariableInfo Result) Evaluate(nint L, string expression, int level)
    {
        int top = lua_gettop(L);
        lua_checkstack(L, 12);
        try
        {
            PushHelper(L, "evaluate");
            LuaStrings.Push(L, expression);
            PushScope(L, level);
            if (lua_pcall(L, 3, LUA_MULTRET, 0) != LUA_OK)
                return (false, new VariableInfo("", LuaStrings.Read(L, -1) ?? "error", "error", 0));
            bool ok = lua_toboolean(L, top + 2) != 0;
            if (!ok) return (false, new VariableInfo("", LuaStrings.Read(L, top + 3) ?? "error", "error", 0));
            int count = lua_gettop(L) - top - 2;
            if (count == 0) return (true, new VariableInfo("", "", "nil", 0));
            if (count == 1 || _variables == null) return (true, Describe(L, top + 3));
            var parts = new List<string>();
            for (int i = 0; i < count; i++) parts.Add(Describe(L, top + 3 + i).Value);
            return (true, new VariableInfo("", string.Join(", ", parts), "values", 0));
        }
        finally { lua_settop(L, top); }
    }

    VariableInfo Describe(nint L, int idx) => _variables!.Describe(L, "", idx);

    // Pushes a table of the frame's upvalues and locals (the later local of a name wins, as in scope) and the
    // function's environment; at level -1 an empty scope over the globals.
    void PushScope(nint L, int level)
    {
        lua_newtable(L);
        int scope = lua_gettop(L);
        LuaDebug ar;
        if (level < 0 || lua_getstack(L, level, &ar) == 0)
        {
            lua_pushvalue(L, LUA_GLOBALSINDEX);
            return;
        }
        fixed (byte* what = "f\0"u8) lua_getinfo(L, what, &ar);
        int function = lua_gettop(L);
        for (int i = 1; ; i++)
        {
            var name = lua_getupvalue(L, function, i);
            if (name == null) break;
            SetName(L, scope, name);
        }
        for (int i = 1; ; i++)
        {
            var name = lua_getlocal(L, &ar, i);
            if (name == null) break;
            SetName(L, scope, name);
        }
        lua_getfenv(L, function);
        lua_remove(L, function);
    }

    static void SetName(nint L, int scope, byte* name)
    {
        if (name[0] == 0 || name[0] == (byte)'(' || LuaVariables.Text(name) == ScriptProbe.Local)
        {
            lua_pop(L, 1);
            return;
        }
        lua_pushstring(L, name);
        lua_insert(L, -2);
        lua_rawset(L, scope);
    }

    // ---- probes ----

    // Each script read to be loaded: its source with probes, unless it is one of the layer's own, bytecode, or
    // at a limit the probe would pass (then it loads as it is, its calls hooked while it has breakpoints).
    byte[] Probe(string file, byte[] code)
    {
        ForgetSources();
        if (file.StartsWith("vantoro/", StringComparison.Ordinal)) return code;
        if (_allUnprobed || ScriptProbe.Insert(code, file) is not { } probed) return Unprobed(file, code);
        switch (ProbeLines(probed, code, file, out var lines))
        {
            case true:
                _probeLines[file] = lines;
                SetProbeFlag(file, _breakpoints.ContainsKey(file));
                return probed;
            case false:
                return Unprobed(file, code);
            default:
                // It does not compile: the loader reports its error as it stands.
                return code;
        }
    }

    // A file loading without probes has its calls hooked while it has breakpoints, from now on.
    byte[] Unprobed(string file, byte[] code)
    {
        _unprobed.Add(file);
        if (_mask == 0 && _breakpoints.ContainsKey(file)) SetMask(Watching);
        return code;
    }

    // True with the lines where only a probe has code, false when the probed source does not compile though the
    // source does, null when the source does not.
    bool? ProbeLines(byte[] probed, byte[] plain, string file, out HashSet<(int Defined, int Line)> lines)
    {
        lines = [];
        var L = _state!.CurrentThread;
        int top = lua_gettop(L);
        lua_checkstack(L, 8);
        try
        {
            PushHelper(L, "probelines");
            LuaStrings.Push(L, probed);
            LuaStrings.Push(L, plain);
            LuaStrings.Push(L, "@" + file);
            if (lua_pcall(L, 3, 1, 0) != LUA_OK || lua_type(L, -1) == LUA_TNIL) return null;
            if (lua_type(L, -1) != LUA_TTABLE) return false;
            int result = lua_gettop(L);
            for (int i = 1; ; i += 2)
            {
                lua_rawgeti(L, result, i);
                lua_rawgeti(L, result, i + 1);
                if (lua_type(L, -1) != LUA_TNUMBER) break;
                lines.Add(((int)lua_tonumber(L, -2), (int)lua_tonumber(L, -1)));
                lua_pop(L, 2);
            }
            return true;
        }
        finally { lua_settop(L, top); }
    }

    // A line event on a line where only the probe has code is no line of the script.
    bool IsProbeLine(string file, LuaDebug* ar) =>
        _probeLines.TryGetValue(file, out var lines) && lines.Contains((ar->LineDefined, ar->CurrentLine));

    // The flag of a file's probes: on while it has breakpoints. The table is made the first time the file is read.
    void SetProbeFlag(string file, bool on)
    {
        if (_state is not { IsDisposed: false } state || _entryRef == 0) return;
        var L = state.CurrentThread;
        int top = lua_gettop(L);
        lua_checkstack(L, 6);
        lua_getref(L, _probesRef);
        LuaStrings.Push(L, file);
        lua_rawget(L, top + 1);
        if (lua_type(L, -1) != LUA_TTABLE)
        {
            lua_pop(L, 1);
            lua_createtable(L, 2, 0);
            lua_getref(L, _entryRef);
            lua_rawseti(L, -2, 2);
            lua_pushvalue(L, -1);
            LuaStrings.RawSetField(L, top + 1, file);
        }
        lua_pushboolean(L, on ? 1 : 0);
        lua_rawseti(L, -2, 1);
        lua_settop(L, top);
    }

    void SetProbeFlags(bool on)
    {
        if (_state is not { IsDisposed: false } state || _entryRef == 0) return;
        var L = state.CurrentThread;
        int top = lua_gettop(L);
        lua_checkstack(L, 6);
        lua_getref(L, _probesRef);
        lua_pushnil(L);
        while (lua_next(L, top + 1) != 0)
        {
            lua_pushboolean(L, on ? 1 : 0);
            lua_rawseti(L, -2, 1);
            lua_pop(L, 1);
        }
        lua_settop(L, top);
    }

    // A function of a file with breakpoints starts to run, its probe says (the helper that calls this has marked
    // the coroutine it runs in as watched): its lines are looked at from here on.
    int OnProbe(LuaCall call)
    {
        try
        {
            if (Armed && _mask == 0) SetMask(Watching);
        }
        catch (Exception e) { EngineLog.LogError("Lua debugger: " + e); }
        return 0;
    }

    // Marks as watched every coroutine whose stack holds a function of the file: each reachable from the registry,
    // the globals or the running stack, found by walking every table, function, userdata and coroutine stack.
    void WatchCoroutinesIn(string file)
    {
        if (_state is not { IsDisposed: false } state || _allUnprobed) return;
        var L = CurrentThread(state);
        int top = lua_gettop(L);
        lua_checkstack(L, 16);
        lua_newtable(L);
        int seen = top + 1;
        lua_newtable(L);
        int work = top + 2;
        lua_pushvalue(L, work);
        int workRef = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_getref(L, _watchedRef);
        int watched = top + 3;
        // The walk's own tables are not walked (the work list grows while it would be).
        for (int own = seen; own <= work; own++)
        {
            lua_pushvalue(L, own);
            lua_pushboolean(L, 1);
            lua_rawset(L, seen);
        }
        int count = 0;
        void Add(int idx)
        {
            if (!HasParts(lua_type(L, idx))) return;
            lua_pushvalue(L, idx);
            lua_rawseti(L, work, ++count);
        }
        lua_pushvalue(L, LUA_REGISTRYINDEX);
        Add(-1);
        lua_pushvalue(L, LUA_GLOBALSINDEX);
        Add(-1);
        lua_settop(L, watched);
        AddStack(L, workRef, ref count);
        // Stopped in a coroutine, the main thread waits in its resume.
        if (L != state.MainThread) AddStack(state.MainThread, workRef, ref count);
        while (count > 0)
        {
            lua_settop(L, watched);
            lua_rawgeti(L, work, count);
            lua_pushnil(L);
            lua_rawseti(L, work, count--);
            int v = watched + 1;
            lua_pushvalue(L, v);
            lua_rawget(L, seen);
            bool visited = lua_type(L, -1) != LUA_TNIL;
            lua_pop(L, 1);
            if (visited) continue;
            lua_pushvalue(L, v);
            lua_pushboolean(L, 1);
            lua_rawset(L, seen);
            switch (lua_type(L, v))
            {
                case LUA_TTABLE:
                    lua_pushnil(L);
                    while (lua_next(L, v) != 0)
                    {
                        Add(-2);
                        Add(-1);
                        lua_pop(L, 1);
                    }
                    break;
                case LUA_TFUNCTION:
                    for (int i = 1; lua_getupvalue(L, v, i) != null; i++)
                    {
                        Add(-1);
                        lua_pop(L, 1);
                    }
                    lua_getfenv(L, v);
                    Add(-1);
                    break;
                case LUA_TUSERDATA:
                    lua_getfenv(L, v);
                    Add(-1);
                    break;
                case LUA_TTHREAD:
                    var co = lua_tothread(L, v);
                    if (co == 0) break;
                    if (HasFileOnStack(co, file))
                    {
                        lua_pushvalue(L, v);
                        lua_pushboolean(L, 1);
                        lua_rawset(L, watched);
                    }
                    // The running thread's stack is in the work list already.
                    if (co != L) AddStack(co, workRef, ref count);
                    break;
            }
            if (lua_getmetatable(L, v) != 0) Add(-1);
        }
        luaL_unref(L, LUA_REGISTRYINDEX, workRef);
        lua_settop(L, top);
    }

    // Puts the functions and locals of every frame of thread T in the work list (pushed on T's own stack first).
    static void AddStack(nint T, int workRef, ref int count)
    {
        LuaDebug ar;
        int top = lua_gettop(T);
        lua_checkstack(T, 8);
        lua_getref(T, workRef);
        for (int level = 0; lua_getstack(T, level, &ar) != 0; level++)
        {
            fixed (byte* what = "f\0"u8) lua_getinfo(T, what, &ar);
            lua_rawseti(T, top + 1, ++count);
            for (int i = 1; ; i++)
            {
                if (lua_getlocal(T, &ar, i) == null) break;
                if (HasParts(lua_type(T, -1))) lua_rawseti(T, top + 1, ++count);
                else lua_pop(T, 1);
            }
        }
        lua_settop(T, top);
    }

    // The values a walk of the heap looks into.
    static bool HasParts(int type) => type is LUA_TTABLE or LUA_TFUNCTION or LUA_TUSERDATA or LUA_TTHREAD;

    bool HasFileOnStack(nint L, string file)
    {
        LuaDebug ar;
        for (int level = 0; lua_getstack(L, level, &ar) != 0; level++)
        {
            fixed (byte* what = "S\0"u8) lua_getinfo(L, what, &ar);
            if (FileOf(ar.Source) == file) return true;
        }
        return false;
    }

    // ---- the hook ----

    [UnmanagedCallersOnly]
    static void Hook(nint L, LuaDebug* ar)
    {
        if (t_active is not { } debugger) return;
        try { debugger.OnHook(L, ar); }
        catch (Exception e) { EngineLog.LogError("Lua debugger: " + e); }
    }

    void OnHook(nint L, LuaDebug* ar)
    {
        if (!Armed) return;
        if (ar->Event != LUA_HOOKLINE)
        {
            // Pausing or stepping, a call or a return changes the running function: look at its next line.
            if (_pauseRequested || _step != StepKind.Continue) SetMask(Watching);
            else SetMask(ar->Event == LUA_HOOKCALL ? OnCall(L, ar) : OnReturn(L));
            return;
        }
        fixed (byte* what = "Sl\0"u8) lua_getinfo(L, what, ar);
        var file = FileOf(ar->Source);
        if (file != null && IsProbeLine(file, ar)) return;
        if (_pauseRequested)
        {
            if (file != null) Stop(L, new DebugStop(StopKind.Pause, null, null), 0);
            return;
        }
        if (_stoppedLine > 0 && IsStoppedLineAgain(L, ar->CurrentLine)) return;
        if (file != null && _breakpoints.TryGetValue(file, out var list))
        {
            foreach (var bp in list)
                if (bp.Verified && bp.Line == ar->CurrentLine && ConditionHolds(L, bp) && bp.CountHit())
                {
                    Stop(L, new DebugStop(StopKind.Breakpoint, bp.Id, null), 0);
                    return;
                }
        }
        if (_step != StepKind.Continue)
        {
            if (file != null && StepDone(L)) Stop(L, new DebugStop(StopKind.Step, null, null), 0);
            return;
        }
        // Nothing to look for in this function's lines: calls (and returns, while a file with breakpoints may be
        // below) say when to look again.
        if (file == null || !_breakpoints.ContainsKey(file)) SetMask(Beneath(L, 1));
    }

    // Line events while a file with breakpoints runs (or may: a coroutine resumed mid-body); only calls and
    // returns while one is lower on the stack; while none is, only calls, or nothing when probes tell.
    const int Watching = LUA_MASKCALL | LUA_MASKRET | LUA_MASKLINE, Below = LUA_MASKCALL | LUA_MASKRET, Calls = LUA_MASKCALL;

    int OnCall(nint L, LuaDebug* ar)
    {
        fixed (byte* what = "S\0"u8) lua_getinfo(L, what, ar);
        if (HasBreakpoints(ar->Source)) return Watching;
        // A C function leaves the mask as it is unless it resumes a coroutine, which goes on mid-body with no call
        // event of its own; the Lua functions it calls back raise theirs.
        if (ar->What != null && ar->What[0] == (byte)'C') return ResumesCoroutine(L, ar) ? Watching : _mask;
        return _mask == Calls ? Calls : Below;
    }

    // At a return the function returning is level 0 and the one returned to level 1.
    int OnReturn(nint L)
    {
        LuaDebug caller;
        if (lua_getstack(L, 1, &caller) != 0)
        {
            fixed (byte* what = "S\0"u8) lua_getinfo(L, what, &caller);
            if (HasBreakpoints(caller.Source)) return Watching;
        }
        return Beneath(L, 1);
    }

    // Below when a function of a file with breakpoints is at or under the level, else idle. A coroutine's stack
    // goes on in whoever resumed it, which no stack here shows: in a coroutine returns stay watched.
    int Beneath(nint L, int level)
    {
        if (_state is not { IsDisposed: false } state || L != state.MainThread) return Below;
        return HasBreakpointsOnStack(L, level) ? Below : Idle();
    }

    bool HasBreakpointsOnStack(nint L, int level)
    {
        LuaDebug ar;
        for (; lua_getstack(L, level, &ar) != 0; level++)
        {
            fixed (byte* what = "S\0"u8) lua_getinfo(L, what, &ar);
            if (HasBreakpoints(ar.Source)) return true;
        }
        return false;
    }

    // With no function of a file with breakpoints on the stack: calls are hooked while a file with breakpoints has
    // no probes, or a coroutine waits inside one; otherwise nothing is, and the probes say when one runs.
    int Idle()
    {
        if (_allUnprobed || _breakpoints.Keys.Any(_unprobed.Contains)) return Calls;
        return AnyCoroutineWaitsInBreakpoints() ? Calls : 0;
    }

    // Forgets the watched coroutines that finished or left every file with breakpoints; true when one is left.
    bool AnyCoroutineWaitsInBreakpoints()
    {
        var L = _state!.MainThread;
        int top = lua_gettop(L);
        lua_checkstack(L, 8);
        lua_getref(L, _watchedRef);
        int watched = top + 1;
        bool any = false;
        lua_pushnil(L);
        while (lua_next(L, watched) != 0)
        {
            lua_pop(L, 1);
            var co = lua_tothread(L, -1);
            if (co != 0 && HasBreakpointsOnStack(co, 0)) any = true;
            else
            {
                // Clearing the entry being visited keeps the traversal going.
                lua_pushvalue(L, -1);
                lua_pushnil(L);
                lua_rawset(L, watched);
            }
        }
        lua_settop(L, top);
        return any;
    }

    bool HasBreakpoints(byte* source) => FileOf(source) is { } file && _breakpoints.ContainsKey(file);

    // coroutine.resume, or a function coroutine.wrap made (a C function holding its coroutine).
    bool ResumesCoroutine(nint L, LuaDebug* ar)
    {
        int top = lua_gettop(L);
        fixed (byte* what = "f\0"u8) lua_getinfo(L, what, ar);
        bool resumes = lua_getupvalue(L, top + 1, 1) != null && lua_type(L, -1) == LUA_TTHREAD;
        if (!resumes)
        {
            lua_getref(L, _resumeRef);
            resumes = lua_rawequal(L, top + 1, -1) != 0;
        }
        lua_settop(L, top);
        return resumes;
    }

    // True for the stopped line reported again in its own frame; the frame moving to another line, or returning,
    // ends that.
    bool IsStoppedLineAgain(nint L, int line)
    {
        if (L != _stoppedThread) return false;
        int depth = Depth(L);
        if (depth == _stoppedDepth && line == _stoppedLine) return true;
        if (depth <= _stoppedDepth) _stoppedLine = 0;
        return false;
    }

    bool StepDone(nint L) => _step switch
    {
        StepKind.In => true,
        StepKind.Over => L == _stepThread && Depth(L) <= _stepDepth,
        _ => L == _stepThread && Depth(L) < _stepDepth,
    };

    bool ConditionHolds(nint L, Breakpoint bp)
    {
        if (string.IsNullOrWhiteSpace(bp.Condition)) return true;
        var (ok, result) = Evaluate(L, bp.Condition, 0);
        if (!ok) Output?.Invoke($"breakpoint condition '{bp.Condition}' failed: {result.Value}");
        return ok && result.Value is not ("nil" or "false" or "");
    }

    bool IsScript(nint L, LuaDebug* ar)
    {
        fixed (byte* what = "S\0"u8) lua_getinfo(L, what, ar);
        return FileOf(ar->Source) != null;
    }

    // The script file of a chunk name ("@game/lobby.lua"); null for other chunks and the layer's own scripts.
    string? FileOf(byte* source)
    {
        if (source == null) return null;
        if (_fileOfSource.TryGetValue((nint)source, out var file)) return file;
        var text = LuaVariables.Text(source);
        file = text.StartsWith('@') && !text.StartsWith("@vantoro/", StringComparison.Ordinal) ? text[1..] : null;
        _fileOfSource[(nint)source] = file;
        return file;
    }

    // A loaded chunk may take the place of a collected one's name, so the names seen so far are forgotten.
    void ForgetSources() => _fileOfSource.Clear();

    int OnError(LuaCall call)
    {
        if (!StopOnError || !Armed || _stopped || _inHook) return 0;
        var L = call.L;
        var message = LuaStrings.Read(L, 1) ?? "(error object is not a string)";
        int level = 0;
        LuaDebug ar;
        // Skip this callback, the layer's handler and error itself: the stop shows the script's line.
        while (lua_getstack(L, level, &ar) != 0 && !IsScript(L, &ar)) level++;
        if (lua_getstack(L, level, &ar) == 0) return 0;
        Stop(L, new DebugStop(StopKind.Exception, null, message), level);
        return 0;
    }

    void Stop(nint L, DebugStop stop, int baseLevel)
    {
        LuaDebug ar;
        if (lua_getstack(L, baseLevel, &ar) != 0)
        {
            fixed (byte* what = "l\0"u8) lua_getinfo(L, what, &ar);
            (_stoppedThread, _stoppedDepth, _stoppedLine) = (L, Depth(L) - baseLevel, ar.CurrentLine);
        }
        _stopped = true;
        _inHook = true;
        _resume = false;
        _stopThread = L;
        _baseLevel = baseLevel;
        _pauseRequested = false;
        _step = StepKind.Continue;
        try
        {
            if (stop.Kind == StopKind.Exception) stop = stop with { Text = stop.Text + "\n" + Traceback() };
            Stopped?.Invoke(stop);
            while (!_resume && _state is { IsDisposed: false })
                if (_commands.TryTake(out var command, 250)) Run(command);
        }
        finally
        {
            _variables?.Clear(L);
            _stopped = false;
            _inHook = false;
            UpdateHook();
        }
    }

    string Traceback()
    {
        var b = new StringBuilder("stack traceback:");
        foreach (var f in StackTrace()) b.Append("\n\t").Append(f.File ?? "[C]").Append(f.File != null ? $":{f.Line}" : "").Append(": in ").Append(f.Name);
        return b.ToString();
    }

    static void Run(Action command)
    {
        try { command(); }
        catch (Exception e) { EngineLog.LogError("Lua debugger command failed: " + e); }
    }

    void UpdateHook()
    {
        int mask = 0;
        if (_pauseRequested || _step != StepKind.Continue) mask = Watching;
        else if (_breakpoints.Count > 0) mask = Watching;
        SetMask(mask);
        if (mask == 0) CompilerOn();
    }

    void SetMask(int mask)
    {
        if (mask == _mask || _state is not { IsDisposed: false } state) return;
        // Hooks do not run inside compiled traces: while hooked, everything runs in the interpreter.
        if (mask != 0 && !_compilerOff)
        {
            luaJIT_setmode(state.MainThread, 0, LUAJIT_MODE_ENGINE | LUAJIT_MODE_OFF);
            luaJIT_setmode(state.MainThread, 0, LUAJIT_MODE_ENGINE | LUAJIT_MODE_FLUSH);
            _compilerOff = true;
        }
        if (mask != 0) _hookedSincePoll = true;
        _mask = mask;
        lua_sethook(state.MainThread, mask == 0 ? null : &Hook, mask, 0);
    }

    void CompilerOn()
    {
        if (!_compilerOff || _state is not { IsDisposed: false } state) return;
        luaJIT_setmode(state.MainThread, 0, LUAJIT_MODE_ENGINE | LUAJIT_MODE_ON);
        _compilerOff = false;
    }

    int Depth(nint L)
    {
        LuaDebug ar;
        int n = 0;
        while (lua_getstack(L, n, &ar) != 0) n++;
        return n;
    }

    nint CurrentThread(LuaState state) => _stopped ? _stopThread : state.CurrentThread;

    /// <summary>The full path of a script file, as the loader finds it (null when it is not a file).</summary>
    public string? PathOf(string file) => _state?.Loader.FindFile(file);

    /// <summary>The script file name of a full path below one of the loader's folders, or null.</summary>
    public string? FileOfPath(string path)
    {
        if (_state is null) return null;
        var full = Path.GetFullPath(path);
        foreach (var folder in _state.Loader.SearchPaths)
            if (full.StartsWith(folder + "/", StringComparison.Ordinal)) return full[(folder.Length + 1)..];
        return null;
    }

    static int LoadHelpers(LuaState state)
    {
        var L = state.MainThread;
        int top = lua_gettop(L);
        var code = Encoding.UTF8.GetBytes(Helpers);
        int status;
        fixed (byte* p = code)
        fixed (byte* name = "=debugger\0"u8)
            status = luaL_loadbuffer(L, p, (nuint)code.Length, name);
        if (status != LUA_OK || lua_pcall(L, 0, 1, 0) != LUA_OK)
        {
            var message = LuaStrings.Read(L, -1);
            lua_settop(L, top);
            throw new InvalidOperationException("the debugger's helpers did not load: " + message);
        }
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    // Pushes the helpers' table and, above it, the helper of that name.
    void PushHelper(nint L, string name)
    {
        lua_getref(L, _helpersRef);
        LuaStrings.Push(L, name);
        lua_rawget(L, -2);
    }

    int HelperRef(LuaState state, string name)
    {
        var L = state.MainThread;
        PushHelper(L, name);
        int reference = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_pop(L, 1);
        return reference;
    }

    public void Dispose()
    {
        _resume = true;
        Detach();
        _pollHook?.Remove();
        _pollHook = null;
    }
}
