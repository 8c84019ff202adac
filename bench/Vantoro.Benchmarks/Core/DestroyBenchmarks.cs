using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Vantoro.Engine;

namespace Vantoro.Benchmarks.Core;

/// <summary>
/// Destroying every one of <see cref="Count"/> objects, one call each, oldest or newest first, where they are
/// children of one parent or roots of the scene. One operation destroys them all; divide by the count for the
/// cost per destroy.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 5, iterationCount: 10, invocationCount: 1)]
public class DestroyBenchmarks
{
    [Params(10_000, 300_000)]
    public int Count;

    [Params(false, true)]
    public bool NewestFirst;

    [Params(false, true)]
    public bool AsRoots;

    private Vantoro.Engine.Engine? _engine;
    private GameObject[] _objects = [];

    [GlobalSetup]
    public void SetUp() => _engine = Vantoro.Engine.Engine.CreateHeadless(new EngineOptions { ConsoleLog = false });

    [GlobalCleanup]
    public void CleanUp() => _engine?.Dispose();

    [IterationSetup]
    public void Make()
    {
        var parent = AsRoots ? null : new GameObject("parent").transform;
        _objects = new GameObject[Count];
        for (int i = 0; i < Count; i++)
        {
            var go = new GameObject("item");
            if (parent is not null) go.transform.SetParent(parent, false);
            _objects[i] = go;
        }
        if (NewestFirst) Array.Reverse(_objects);
    }

    [Benchmark]
    public void DestroyAll()
    {
        var objects = _objects;
        for (int i = 0; i < objects.Length; i++) EngineObject.DestroyImmediate(objects[i]);
    }
}
