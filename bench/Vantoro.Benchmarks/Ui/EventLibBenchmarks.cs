using BenchmarkDotNet.Attributes;
using Vantoro.Host.Ui;

namespace Vantoro.Benchmarks.Ui;

/// <summary>Firing a named event with 10 connected handlers (each adds to a counter).</summary>
[MemoryDiagnoser]
public class EventLibBenchmarks
{
    private readonly EventLib _event = new("bench");
    private readonly object _data = new();
    private long _calls;

    [GlobalSetup]
    public void SetUp()
    {
        for (int i = 0; i < 10; i++) _event.Connect(_ => _calls++);
    }

    [Benchmark]
    public void Fire10() => _event.Fire(_data);
}
