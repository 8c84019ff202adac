using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Vantoro.Lua;

namespace Vantoro.Benchmarks.Lua;

/// <summary>
/// The full collection that finalises <see cref="Count"/> host object userdata Lua just dropped (each made by a
/// host function, kept in a table, then the table let go). Divide by the count for the cost per object.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 2, iterationCount: 8, invocationCount: 1)]
public class HostObjectGcBenchmarks
{
    public sealed class Thing;

    [Params(10_000, 1_000_000)]
    public int Count;

    LuaState _state = null!;
    LuaFunction _make = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _state = new LuaState(new LuaFileLoader());
        _state.RegisterClass<Thing>("Thing", _ => { });
        _state.RegisterLibrary("Host", h => h.Function("New", () => new Thing()));
        _state.DoString("function make(n) local t = {} for i = 1, n do t[i] = Host.New() end t = nil end", "bench");
        _make = _state.GetFunction("make")!;
    }

    [GlobalCleanup]
    public void CleanUp() => _state.Dispose();

    [IterationSetup]
    public void Drop()
    {
        _make.Invoke<int, int>(Count);
        if (_state.HostObjectCount < Count) throw new InvalidOperationException("the objects were collected early");
    }

    [Benchmark]
    public void CollectDropped()
    {
        _state.Collect();
        if (_state.HostObjectCount != 0) throw new InvalidOperationException("objects were left");
    }
}
