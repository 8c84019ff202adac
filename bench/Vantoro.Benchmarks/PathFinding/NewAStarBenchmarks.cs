/*
 * Compares the speed of two routers that must agree. Setup builds both from one map and runs each
 * pair through both, so a differing route stops the benchmark before anything is timed. The
 * benchmarks then repeat those searches and return the total number of cells.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantoro.Host.PathFinding;
using Vantoro.Host.Tests.PathFinding;

namespace Vantoro.Benchmarks.PathFinding;

/// <summary>The event-cell router's search against the list-scanning reference, 20 searches per operation on a 200 × 200 map with 30% walls.</summary>
[MemoryDiagnoser]
public class NewAStarBenchmarks
{
    private NewAStar host = null!;
    private ReferenceNewAStar reference = null!;
    private (Vector3 Start, Vector3 Goal)[] pairs = [];

    [GlobalSetup]
    public void Setup()
    {
        string map = BenchMaps.Text(1);
        host = new NewAStar(map);
        reference = new ReferenceNewAStar(map);
        pairs = BenchMaps.Pairs(map, 20, 2);
        foreach (var (start, goal) in pairs)
        {
            var a = host.AStarFindWay(start, goal);
            var b = reference.AStarFindWay(start, goal);
            // Routes agree when both are null, meaning none was found, or when both hold the same
            // cells in the same order.
            if (!(a is null ? b is null : b is not null && a.SequenceEqual(b)))
                throw new InvalidOperationException($"Routes differ from {start} to {goal}.");
        }
    }

    [Benchmark(Baseline = true)]
    public int Reference()
    {
        int cells = 0;
        // A null route adds 0 cells, so pairs without a route still cost search time but do not
        // change the sum.
        foreach (var (start, goal) in pairs) cells += reference.AStarFindWay(start, goal)?.Count ?? 0;
        return cells;
    }

    [Benchmark]
    public int Host()
    {
        int cells = 0;
        foreach (var (start, goal) in pairs) cells += host.AStarFindWay(start, goal)?.Count ?? 0;
        return cells;
    }
}
