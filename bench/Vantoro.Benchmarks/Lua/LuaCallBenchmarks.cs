/*
 * Measures the cost of crossing between C# and Lua for three sides: this project's binding, NLua,
 * and a native "benchfloor" module that serves as the lower bound. Each side has its own setup,
 * which creates a state, loads the Lua loops, looks up the loop functions and checks a few
 * results. The benchmark methods then only invoke those stored functions, so a method depends on
 * its name being listed in the right setup. Categories group the methods that do the same kind of
 * call.
 */
using BenchmarkDotNet.Attributes;
using Vantoro.Lua;
using NLuaState = NLua.Lua;

namespace Vantoro.Benchmarks.Lua;

/// <summary>
/// Our LuaJIT binding beside NLua (which runs its own Lua 5.4 through KeraLua). The Lua-side benchmarks run a Lua
/// loop of <see cref="Calls"/> calls, so each figure is per call. Each side is set up only in its own benchmark
/// processes: LuaJIT is loaded with global symbols, which a second Lua library in the same process would bind to.
/// </summary>
[MemoryDiagnoser]
public class LuaCallBenchmarks
{
    /// <summary>
    /// Serves both as the loop count passed to Lua and as OperationsPerInvoke; if the two differed,
    /// the per-call figures would be wrong.
    /// </summary>
    const int Calls = 1000;

    /// <summary>
    /// NLua finds Echo and Value by reflection from the names used in the Lua loops, so they must
    /// stay public and keep their names. SetupOurs binds the same members through delegates.
    /// </summary>
    public sealed class Target
    {
        public double Value { get; set; }
        public Target Echo(Target other) => other;
        public static double Add(double a, double b) => a + b;
    }

    /// <summary>
    /// Needs the benchfloor module to be available when the chunk loads. The objects ta and tb live
    /// in the chunk as upvalues, so the instance, get and set loops take only a count. floorpcall
    /// reads the global add when it is called, which comes from Loops.
    /// </summary>
    const string FloorLoops = """
        local floor = require("benchfloor")
        function floorstatic(n) local add = floor.add local s = 0 for i = 1, n do s = add(i, 2) end return s end
        function floorstring(n, text) local f = floor.length local s = 0 for i = 1, n do s = f(text) end return s end
        function flooruserdata(n, a, b) local f = floor.echo local r for i = 1, n do r = f(a, b) end return r end
        local ta, tb = floor.new(), floor.new()
        function floorinstance(n) local r for i = 1, n do r = ta:Echo(tb) end return r == tb end
        function floorget(n) local v for i = 1, n do v = ta.Value end return v end
        function floorset(n) for i = 1, n do ta.Value = i end end
        function floorpcall(n) return floor.pcallloop(add, n) end
        """;

    /// <summary>
    /// Shared by all three setups. Host is looked up when a loop is called, not when the chunk
    /// loads, so a state without Host can load this and still use add. Static functions are first
    /// copied to a local, which keeps the table lookups out of the loop. The loops return the last
    /// result, not a sum.
    /// </summary>
    const string Loops = """
        function staticcall(n) local add = Host.Add local s = 0 for i = 1, n do s = add(i, 2) end return s end
        function stringcall(n, text) local f = Host.Length local s = 0 for i = 1, n do s = f(text) end return s end
        function userdatacall(n, a, b) local f = Host.Echo local r for i = 1, n do r = f(a, b) end return r end
        function instancecall(n, a, b) local r for i = 1, n do r = a:Echo(b) end return r end
        function propertyget(n, a) local v for i = 1, n do v = a.Value end return v end
        function propertyset(n, a) for i = 1, n do a.Value = i end end
        function add(a, b) return a + b end
        """;

    const string Text = "a short string argument";

    /// <summary>
    /// The floor setup stores its state here too, so cleanup handles both.
    /// </summary>
    LuaState _ours = null!;
    LuaFunction _oursString = null!, _oursUserdata = null!;
    LuaFunction _floorStatic = null!, _floorString = null!, _floorUserdata = null!, _floorInstance = null!, _floorGet = null!,
        _floorSet = null!, _floorPcall = null!;
    LuaFunction _oursStatic = null!, _oursInstance = null!, _oursGet = null!, _oursSet = null!, _oursAdd = null!;
    NLuaState _nlua = null!;
    NLua.LuaFunction _nluaStatic = null!, _nluaInstance = null!, _nluaGet = null!, _nluaSet = null!, _nluaAdd = null!;
    readonly Target _a = new(), _b = new();

    /// <summary>
    /// A new benchmark on this side must be added to this list, or it runs without this setup and
    /// finds its function fields null.
    /// </summary>
    [GlobalSetup(Targets = [nameof(Ours_LuaCallsStaticFunction), nameof(Ours_LuaCallsStaticWithString), nameof(Ours_LuaCallsStaticWithUserdata),
        nameof(Ours_LuaCallsInstanceMethod), nameof(Ours_LuaGetsProperty), nameof(Ours_LuaSetsProperty), nameof(Ours_HostCallsLuaFunction), nameof(Ours_HostCallsLuaFunctionInALoop),
        nameof(Ours_HostCallsLuaFunctionInALoopWithoutNativeLibrary)])]
    public void SetupOurs()
    {
        _ours = new LuaState(new LuaFileLoader());
        _ours.RegisterClass<Target>("Target", c =>
        {
            c.Method("Echo", (Target t, Target other) => t.Echo(other));
            c.Property("Value", t => t.Value, (t, v) => t.Value = v);
        });
        _ours.RegisterLibrary("Host", h =>
        {
            h.Function("Add", (double a, double b) => Target.Add(a, b));
            h.Function("Length", (string s) => s.Length);
            // Returns its second argument, so the userdata loop hands back the object passed as b.
            h.Function("Echo", (Target a, Target b) => b);
        });
        _ours.DoString(Loops, "bench");
        _oursString = _ours.GetFunction("stringcall")!;
        _oursUserdata = _ours.GetFunction("userdatacall")!;
        _oursStatic = _ours.GetFunction("staticcall")!;
        _oursInstance = _ours.GetFunction("instancecall")!;
        _oursGet = _ours.GetFunction("propertyget")!;
        _oursSet = _ours.GetFunction("propertyset")!;
        _oursAdd = _ours.GetFunction("add")!;
        // The static loop returns its last call, 10 + 2 = 12. The reference check proves that a
        // host object comes back from Lua as the same instance, not as a copy.
        if (_oursStatic.Invoke<int, double>(10) != 12 || !ReferenceEquals(_oursInstance.Invoke<int, Target, Target, Target>(3, _a, _b), _b))
            throw new InvalidOperationException("the call loops do not work");
    }

    [GlobalSetup(Targets = [nameof(Floor_LuaCallsStaticFunction), nameof(Floor_LuaCallsStaticWithString), nameof(Floor_LuaCallsStaticWithUserdata),
        nameof(Floor_LuaCallsInstanceMethod), nameof(Floor_LuaGetsProperty), nameof(Floor_LuaSetsProperty), nameof(Floor_CCallsLuaFunction)])]
    public void SetupFloor()
    {
        _ours = new LuaState(new LuaFileLoader());
        // Has to come before FloorLoops, whose first line requires the module.
        if (!NativeFloor.Open(_ours)) throw new InvalidOperationException(NativeFloor.Unavailable);
        // Loaded only for add, which floorpcall passes to the native loop; this state registers no
        // Host library.
        _ours.DoString(Loops, "bench");
        // A null result is treated as a failed chunk, and the state's last error becomes the
        // message.
        if (_ours.DoString(FloorLoops, "floor") == null) throw new InvalidOperationException(_ours.LastError);
        _floorStatic = _ours.GetFunction("floorstatic")!;
        _floorString = _ours.GetFunction("floorstring")!;
        _floorUserdata = _ours.GetFunction("flooruserdata")!;
        _floorInstance = _ours.GetFunction("floorinstance")!;
        _floorGet = _ours.GetFunction("floorget")!;
        _floorSet = _ours.GetFunction("floorset")!;
        _floorPcall = _ours.GetFunction("floorpcall")!;
        // Unlike the static loop, the pcall loop is expected to add its results up: for n = 3 that
        // is 3 + 4 + 5 = 12, where the last call alone would give 5.
        if (_floorStatic.Invoke<int, double>(10) != 12 || !_floorInstance.Invoke<int, bool>(3) || _floorPcall.Invoke<int, double>(3) != 12)
            throw new InvalidOperationException("the native floor loops do not work");
    }

    [GlobalSetup(Targets = [nameof(NLua_LuaCallsStaticFunction), nameof(NLua_LuaCallsInstanceMethod), nameof(NLua_LuaGetsProperty), nameof(NLua_LuaSetsProperty), nameof(NLua_HostCallsLuaFunction)])]
    public void SetupNLua()
    {

        _nlua = new NLuaState();
        // The Host table must exist before a function can be registered under the dotted name
        // Host.Add.
        _nlua.DoString("Host = {}");
        // Only Add is registered, so stringcall and userdatacall cannot run on this side and have
        // no NLua benchmark.
        _nlua.RegisterFunction("Host.Add", typeof(Target).GetMethod(nameof(Target.Add)));
        _nlua.DoString(Loops);
        _nluaStatic = _nlua.GetFunction("staticcall");
        _nluaInstance = _nlua.GetFunction("instancecall");
        _nluaGet = _nlua.GetFunction("propertyget");
        _nluaSet = _nlua.GetFunction("propertyset");
        _nluaAdd = _nlua.GetFunction("add");

        // The cast unboxes, so it needs an exact double. Add returns one; a Lua 5.4 integer would
        // arrive as a long and throw.
        if ((double)_nluaStatic.Call(10)[0] != 12 || !ReferenceEquals(_nluaInstance.Call(3, _a, _b)[0], _b))
            throw new InvalidOperationException("the call loops do not work");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // A benchmark process normally runs one of the setups, so the other side's state is still
        // null here.
        _ours?.Dispose();
        _nlua?.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("static")]
    public double Ours_LuaCallsStaticFunction() => _oursStatic.Invoke<int, double>(Calls);

    /// <summary>
    /// Call takes its arguments as an object array and returns another, so boxing and both arrays
    /// count in the NLua figures, spread over the loop's calls.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("static")]
    public object NLua_LuaCallsStaticFunction() => _nluaStatic.Call(Calls)[0];

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("static")]
    public double Floor_LuaCallsStaticFunction() => _floorStatic.Invoke<int, double>(Calls);

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("static-string")]
    public double Ours_LuaCallsStaticWithString() => _oursString.Invoke<int, string, double>(Calls, Text);

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("static-string")]
    public double Floor_LuaCallsStaticWithString() => _floorString.Invoke<int, string, double>(Calls, Text);

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("static-userdata")]
    public Target? Ours_LuaCallsStaticWithUserdata() => _oursUserdata.Invoke<int, Target, Target, Target>(Calls, _a, _b);

    /// <summary>
    /// The floor setup does not register Target, so the objects are passed typed as plain object.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("static-userdata")]
    public object? Floor_LuaCallsStaticWithUserdata() => _floorUserdata.Invoke<int, object, object, object>(Calls, _a, _b);

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("instance")]
    public bool Floor_LuaCallsInstanceMethod() => _floorInstance.Invoke<int, bool>(Calls);

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("get")]
    public double Floor_LuaGetsProperty() => _floorGet.Invoke<int, double>(Calls);

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("set")]
    public void Floor_LuaSetsProperty() => _floorSet.Call(Calls);

    /// <summary>
    /// C# enters Lua once per invocation; the repeated calls of add are made by the module's
    /// pcallloop.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("host-to-lua")]
    public double Floor_CCallsLuaFunction() => _floorPcall.Invoke<int, double>(Calls);

    /// <summary>
    /// Here the loop is in C#, so each iteration is a full crossing into Lua. Returning the sum,
    /// 502,500 for 1,000 calls, keeps the results in use.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("host-to-lua")]
    public double Ours_HostCallsLuaFunctionInALoop()
    {
        double sum = 0;
        for (int i = 1; i <= Calls; i++) sum += _oursAdd.Invoke<double, double, double>(i, 2);
        return sum;
    }

    /// <summary>The same loop through the C API call by call, as when the layer's native library is missing.</summary>
    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("host-to-lua")]
    public double Ours_HostCallsLuaFunctionInALoopWithoutNativeLibrary()
    {
        // The switch is flipped once per invocation, so its cost is spread over 1,000 calls. The
        // finally block restores it even if a call throws, as the state is shared by later
        // invocations.
        _ours.UsesNativeCalls = false;
        try { return Ours_HostCallsLuaFunctionInALoop(); }
        finally { _ours.UsesNativeCalls = true; }
    }

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("instance")]
    public Target? Ours_LuaCallsInstanceMethod() => _oursInstance.Invoke<int, Target, Target, Target>(Calls, _a, _b);

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("instance")]
    public object NLua_LuaCallsInstanceMethod() => _nluaInstance.Call(Calls, _a, _b)[0];

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("get")]
    public double Ours_LuaGetsProperty() => _oursGet.Invoke<int, Target, double>(Calls, _a);

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("get")]
    public object NLua_LuaGetsProperty() => _nluaGet.Call(Calls, _a)[0];

    /// <summary>
    /// Value ends at 1,000 after each run, since the loop assigns its counter.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("set")]
    public void Ours_LuaSetsProperty() => _oursSet.Call(Calls, _a);

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("set")]
    public void NLua_LuaSetsProperty() => _nluaSet.Call(Calls, _a);

    /// <summary>
    /// Makes a single crossing per invocation, so it has no OperationsPerInvoke divisor.
    /// </summary>
    [Benchmark, BenchmarkCategory("host-to-lua")]
    public double Ours_HostCallsLuaFunction() => _oursAdd.Invoke<double, double, double>(1, 2);

    /// <summary>
    /// The literals are doubles to match the other side's argument types; each is boxed for the
    /// call.
    /// </summary>
    [Benchmark, BenchmarkCategory("host-to-lua")]
    public object NLua_HostCallsLuaFunction() => _nluaAdd.Call(1.0, 2.0)[0];
}
