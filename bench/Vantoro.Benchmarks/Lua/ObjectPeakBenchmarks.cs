using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Vantoro.Lua;

namespace Vantoro.Benchmarks.Lua;

/// <summary>
/// A full collection of a state holding one host object, before and after a peak of <see cref="Peak"/> host
/// objects made and dropped by Lua (and collected once). The setup prints the Lua heap and the .NET heap after
/// the peak beside the same before it ("peak:" lines), which is what the tables keep.
/// </summary>
[MemoryDiagnoser]
public class ObjectPeakBenchmarks
{
    public sealed class Thing;

    [Params(0, 1_000_000)]
    public int Peak;

    LuaState _state = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _state = new LuaState(new LuaFileLoader());
        _state.RegisterClass<Thing>("Thing", _ => { });
        _state.RegisterLibrary("Host", h => h.Function("New", () => new Thing()));
        _state.DoString("kept = Host.New() function make(n) local t = {} for i = 1, n do t[i] = Host.New() end end", "bench");
        var (lua0, net0, ms0) = Measure();
        if (Peak > 0)
        {
            _state.GetFunction("make")!.Invoke<int, int>(Peak);
            _state.Collect();
        }
        var (lua1, net1, ms1) = Measure();
        Console.WriteLine($"peak: {Peak} objects; Lua heap {lua0:F2} -> {lua1:F2} MB; .NET heap {net0:F2} -> {net1:F2} MB; full collection {ms0:F2} -> {ms1:F2} ms; {_state.HostObjectCount} object(s) alive");
    }

    (double Lua, double Net, double Ms) Measure()
    {
        _state.Collect();
        var watch = Stopwatch.StartNew();
        _state.Collect();
        double ms = watch.Elapsed.TotalMilliseconds;
        return (_state.MemoryBytes / 1048576.0, GC.GetTotalMemory(true) / 1048576.0, ms);
    }

    [GlobalCleanup]
    public void CleanUp() => _state.Dispose();

    [Benchmark]
    public void FullCollection() => _state.Collect();
}
