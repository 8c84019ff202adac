/*
 * Times AStar.FindPath alone, with the map parsed and the pairs chosen in Setup. The summed path
 * lengths are returned so that the searches cannot be optimised away.
 */
using BenchmarkDotNet.Attributes;
using Vantoro.Host.PathFinding;

namespace Vantoro.Benchmarks.PathFinding;

/// <summary>The greedy router's search, 20 searches per operation on the same maps and pairs as <see cref="NewAStarBenchmarks"/>.</summary>
[MemoryDiagnoser]
public class AStarBenchmarks
{
    private AStar grid = null!;
    private (AStarPoint Start, AStarPoint Goal)[] pairs = [];

    [GlobalSetup]
    public void Setup()
    {
        string map = BenchMaps.Text(1);
        grid = new AStar(map);
        pairs = BenchMaps.Pairs(map, 20, 2)
            .Select(p => (new AStarPoint((int)p.Start.X, (int)p.Start.Y), new AStarPoint((int)p.Goal.X, (int)p.Goal.Y)))
            .ToArray();
    }

    [Benchmark]
    public int FindPath()
    {
        int cells = 0;
        foreach (var (start, goal) in pairs) cells += grid.FindPath(start, goal).Count;
        return cells;
    }
}
