using System.Globalization;

namespace Vantoro.Host.PathFinding;

/// <summary>One cell of an <see cref="AStar"/> grid; the grid hands out its own cell objects, not copies.</summary>
public sealed class AStarPoint
{
    /// <summary>The cell's column.</summary>
    public int x;
    /// <summary>The cell's row.</summary>
    public int y;
    /// <summary>Whether the cell can be walked on.</summary>
    public bool canRun;
    /// <summary>Whether the search has finished with the cell.</summary>
    public bool closed;

    public AStarPoint()
    {
    }

    public AStarPoint(int _x, int _y)
    {
        x = _x;
        y = _y;
        canRun = true;
    }

    /// <summary>Whether <paramref name="_a"/> has this cell's coordinates.</summary>
    public bool IsEqual(AStarPoint? _a) => _a is not null && _a.x == x && _a.y == y;

    /// <summary>Manhattan distance to <paramref name="_a"/>, or int.MaxValue when this cell is closed.</summary>
    public int Distance(AStarPoint _a)
    {
        ArgumentNullException.ThrowIfNull(_a);
        if (closed) return int.MaxValue;
        long d = Math.Abs((long)_a.x - x) + Math.Abs((long)_a.y - y);
        // Saturate below the closed marker so an open cell always stays choosable.
        return (int)Math.Min(d, int.MaxValue - 1);
    }

    /// <summary>Marks the cell closed and returns it.</summary>
    public AStarPoint Finded()
    {
        closed = true;
        return this;
    }

    /// <summary>"x, y".</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{x}, {y}");
}
