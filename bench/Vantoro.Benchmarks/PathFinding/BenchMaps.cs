/*
 * Text writes a map and Pairs reads the same format back: a "200,200" size line, then one line per
 * x with comma-separated cells, where 1 is walkable and 0 a wall. Equal seeds give equal results
 * within one runtime.
 */
using System.Numerics;
using System.Text;

namespace Vantoro.Benchmarks.PathFinding;

/// <summary>Reproducible random maps and start/goal pairs on walkable cells for the router benchmarks.</summary>
public static class BenchMaps
{
    public const int Size = 200;
    public const double WallShare = 0.3;

    public static string Text(int seed)
    {
        var random = new Random(seed);
        var text = new StringBuilder().Append(Size).Append(',').Append(Size);
        for (int x = 0; x < Size; x++)
        {
            text.Append('\n');
            for (int y = 0; y < Size; y++)
                text.Append(y == 0 ? "" : ",").Append(random.NextDouble() < WallShare ? '0' : '1');
        }
        return text.ToString();
    }

    /// <summary>
    /// Start and goal are drawn independently, so they may coincide or have no route between them.
    /// The map needs at least one walkable cell.
    /// </summary>
    public static (Vector3 Start, Vector3 Goal)[] Pairs(string map, int count, int seed)
    {
        var lines = map.Split('\n');
        var walkable = new List<Vector3>();
        for (int x = 1; x < lines.Length; x++)
        {
            var cells = lines[x].Split(',');
            for (int y = 0; y < cells.Length; y++)
                if (cells[y] == "1") walkable.Add(new Vector3(x - 1, y, 0));
        }
        var random = new Random(seed);
        return Enumerable.Range(0, count)
            .Select(_ => (walkable[random.Next(walkable.Count)], walkable[random.Next(walkable.Count)]))
            .ToArray();
    }
}
