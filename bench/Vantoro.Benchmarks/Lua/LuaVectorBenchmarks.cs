using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantoro.Lua;

namespace Vantoro.Benchmarks.Lua;

/// <summary>
/// A vector crossing between Lua and the host beside a number: a Lua loop of 1,000 calls of a static host function
/// taking one argument (a number, or a Vector3 table), or returning one value (a number, or a new Vector3 table).
/// Figures are per call.
/// </summary>
[MemoryDiagnoser]
public class LuaVectorBenchmarks
{
    const int Calls = 1000;

    LuaState _state = null!;
    LuaFunction _numberIn = null!, _vectorIn = null!, _numberOut = null!, _vectorOut = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _state = new LuaState(new LuaFileLoader());
        _state.RegisterLibrary("Host", h =>
        {
            h.Function("TakeNumber", (double a) => a);
            h.Function("TakeVector", (Vector3 v) => (double)v.X);
            h.Function("GiveNumber", () => 2.5);
            h.Function("GiveVector", () => new Vector3(1, 2, 3));
        });
        _state.DoString("""
            function numberin(n) local f = Host.TakeNumber local s = 0 for i = 1, n do s = f(i) end return s end
            function vectorin(n) local f, v = Host.TakeVector, Vector3.New(1, 2, 3) local s = 0 for i = 1, n do s = f(v) end return s end
            function numberout(n) local f local r for i = 1, n do r = Host.GiveNumber() end return r end
            function vectorout(n) local r for i = 1, n do r = Host.GiveVector() end return r.z end
            """, "bench");
        _numberIn = _state.GetFunction("numberin")!;
        _vectorIn = _state.GetFunction("vectorin")!;
        _numberOut = _state.GetFunction("numberout")!;
        _vectorOut = _state.GetFunction("vectorout")!;
        if (_vectorIn.Invoke<int, double>(3) != 1 || _vectorOut.Invoke<int, double>(3) != 3) throw new InvalidOperationException("the vector loops do not work");
    }

    [GlobalCleanup]
    public void CleanUp() => _state.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public double NumberArgument() => _numberIn.Invoke<int, double>(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public double VectorArgument() => _vectorIn.Invoke<int, double>(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public double NumberResult() => _numberOut.Invoke<int, double>(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public double VectorResult() => _vectorOut.Invoke<int, double>(Calls);
}
