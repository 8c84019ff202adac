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
    const int Calls = 1000;

    public sealed class Target
    {
        public double Value { get; set; }
        public Target Echo(Target other) => other;
        public static double Add(double a, double b) => a + b;
    }

    const string Loops = """
        function staticcall(n) local add = Host.Add local s = 0 for i = 1, n do s = add(i, 2) end return s end
        function instancecall(n, a, b) local r for i = 1, n do r = a:Echo(b) end return r end
        function propertyget(n, a) local v for i = 1, n do v = a.Value end return v end
        function propertyset(n, a) for i = 1, n do a.Value = i end end
        function add(a, b) return a + b end
        """;

    LuaState _ours = null!;
    LuaFunction _oursStatic = null!, _oursInstance = null!, _oursGet = null!, _oursSet = null!, _oursAdd = null!;
    NLuaState _nlua = null!;
    NLua.LuaFunction _nluaStatic = null!, _nluaInstance = null!, _nluaGet = null!, _nluaSet = null!, _nluaAdd = null!;
    readonly Target _a = new(), _b = new();

    [GlobalSetup(Targets = [nameof(Ours_LuaCallsStaticFunction), nameof(Ours_LuaCallsInstanceMethod), nameof(Ours_LuaGetsProperty), nameof(Ours_LuaSetsProperty), nameof(Ours_HostCallsLuaFunction)])]
    public void SetupOurs()
    {
        _ours = new LuaState(new LuaFileLoader());
        _ours.RegisterClass<Target>("Target", c =>
        {
            c.Method("Echo", (Target t, Target other) => t.Echo(other));
            c.Property("Value", t => t.Value, (t, v) => t.Value = v);
        });
        _ours.RegisterLibrary("Host", h => h.Function("Add", (double a, double b) => Target.Add(a, b)));
        _ours.DoString(Loops, "bench");
        _oursStatic = _ours.GetFunction("staticcall")!;
        _oursInstance = _ours.GetFunction("instancecall")!;
        _oursGet = _ours.GetFunction("propertyget")!;
        _oursSet = _ours.GetFunction("propertyset")!;
        _oursAdd = _ours.GetFunction("add")!;
        if (_oursStatic.Invoke<int, double>(10) != 12 || !ReferenceEquals(_oursInstance.Invoke<int, Target, Target, Target>(3, _a, _b), _b))
            throw new InvalidOperationException("the call loops do not work");
    }

    [GlobalSetup(Targets = [nameof(NLua_LuaCallsStaticFunction), nameof(NLua_LuaCallsInstanceMethod), nameof(NLua_LuaGetsProperty), nameof(NLua_LuaSetsProperty), nameof(NLua_HostCallsLuaFunction)])]
    public void SetupNLua()
    {

        _nlua = new NLuaState();
        _nlua.DoString("Host = {}");
        _nlua.RegisterFunction("Host.Add", typeof(Target).GetMethod(nameof(Target.Add)));
        _nlua.DoString(Loops);
        _nluaStatic = _nlua.GetFunction("staticcall");
        _nluaInstance = _nlua.GetFunction("instancecall");
        _nluaGet = _nlua.GetFunction("propertyget");
        _nluaSet = _nlua.GetFunction("propertyset");
        _nluaAdd = _nlua.GetFunction("add");

        if ((double)_nluaStatic.Call(10)[0] != 12 || !ReferenceEquals(_nluaInstance.Call(3, _a, _b)[0], _b))
            throw new InvalidOperationException("the call loops do not work");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _ours?.Dispose();
        _nlua?.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("static")]
    public double Ours_LuaCallsStaticFunction() => _oursStatic.Invoke<int, double>(Calls);

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("static")]
    public object NLua_LuaCallsStaticFunction() => _nluaStatic.Call(Calls)[0];

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("instance")]
    public Target? Ours_LuaCallsInstanceMethod() => _oursInstance.Invoke<int, Target, Target, Target>(Calls, _a, _b);

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("instance")]
    public object NLua_LuaCallsInstanceMethod() => _nluaInstance.Call(Calls, _a, _b)[0];

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("get")]
    public double Ours_LuaGetsProperty() => _oursGet.Invoke<int, Target, double>(Calls, _a);

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("get")]
    public object NLua_LuaGetsProperty() => _nluaGet.Call(Calls, _a)[0];

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("set")]
    public void Ours_LuaSetsProperty() => _oursSet.Call(Calls, _a);

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("set")]
    public void NLua_LuaSetsProperty() => _nluaSet.Call(Calls, _a);

    [Benchmark, BenchmarkCategory("host-to-lua")]
    public double Ours_HostCallsLuaFunction() => _oursAdd.Invoke<double, double, double>(1, 2);

    [Benchmark, BenchmarkCategory("host-to-lua")]
    public object NLua_HostCallsLuaFunction() => _nluaAdd.Call(1.0, 2.0)[0];
}
