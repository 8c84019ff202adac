using System.Numerics;

namespace Vantoro.Host.PathFinding;

/// <summary>
/// Grid router over a map text: walkability queries, a random walkable cell, board positions of cells,
/// and a greedy depth-first route search with backtracking that always steps to the open walkable
/// neighbour nearest the goal (connected, not necessarily shortest).
/// </summary>
public sealed class AStar
{
    private readonly AStarPoint[,] maps;
    private readonly List<AStarPoint> canRun = [];
    private readonly AStarPoint?[] route;
    private float cellW;
    private float cellH;
    private Vector3 offset;

    /// <summary>Builds the grid; a map text that leaves any cell out is a <see cref="FormatException"/>.</summary>
    public AStar(string mapdata)
    {
        var map = MapText.Parse(mapdata);
        if (map.Gap is not null) throw new FormatException(map.Gap);
        SizeX = map.SizeX;
        SizeY = map.SizeY;
        maps = new AStarPoint[SizeX, SizeY];
        for (int x = 0; x < SizeX; x++)
        {
            for (int y = 0; y < SizeY; y++)
            {
                var cell = new AStarPoint(x, y) { canRun = map.IsWalkable(x, y) };
                maps[x, y] = cell;
                if (cell.canRun) canRun.Add(cell);
            }
        }
        // A route holds each grid cell at most once, plus the start object when it is not the grid's own.
        route = new AStarPoint?[SizeX * SizeY + 1];
    }

    public int SizeX { get; }

    public int SizeY { get; }

    /// <summary>Board width as last given to <see cref="SetMapWidthAndHeigth"/>.</summary>
    public int Width { get; private set; }

    /// <summary>Board height as last given to <see cref="SetMapWidthAndHeigth"/>.</summary>
    public int Heigth { get; private set; }

    /// <summary>Sets the board size; the grid is centred on the board's origin.</summary>
    public void SetMapWidthAndHeigth(int _w, int _h)
    {
        Width = _w;
        Heigth = _h;
        cellW = (float)_w / SizeX;
        cellH = (float)_h / SizeY;
        offset = new Vector3(-_w / 2f + cellW / 2, -_h / 2f + cellH / 2, 0);
    }

    /// <summary>Board position of the centre of the cell.</summary>
    public Vector3 GetPosition(AStarPoint _point)
    {
        ArgumentNullException.ThrowIfNull(_point);
        return new Vector3(cellW * _point.x + offset.X, cellH * _point.y + offset.Y, offset.Z);
    }

    /// <summary>The cell's walkability; false outside the grid.</summary>
    public bool CanMove(int _x, int _y)
    {
        if (_x < 0 || _y < 0 || _x >= SizeX || _y >= SizeY) return false;
        return maps[_x, _y].canRun;
    }

    /// <summary>Like <see cref="CanMove"/>, but grid line 0 and column 0 always count as not walkable.</summary>
    public bool GetPointCan(int x, int y)
    {
        if (x >= SizeX || y < 1 || x < 1 || y >= SizeY) return false;
        return maps[x, y].canRun;
    }

    /// <summary>A uniformly chosen cell among those walkable when the grid was built.</summary>
    public AStarPoint RandomCanRun()
    {
        if (canRun.Count == 0) throw new InvalidOperationException("The map has no walkable cell.");
        return canRun[Random.Shared.Next(canRun.Count)];
    }

    /// <summary>
    /// Route from <paramref name="_start"/> to a cell with <paramref name="_end"/>'s coordinates, start
    /// first; empty when there is none. Leaves <c>closed</c> set on every cell the walk entered.
    /// </summary>
    public List<AStarPoint> FindPath(AStarPoint _start, AStarPoint _end)
    {
        ArgumentNullException.ThrowIfNull(_start);
        ArgumentNullException.ThrowIfNull(_end);
        for (int x = 0; x < SizeX; x++)
            for (int y = 0; y < SizeY; y++)
                maps[x, y].closed = false;

        int count = 0;
        _start.closed = true;
        route[count++] = _start;
        var current = _start;
        while (!_end.IsEqual(current))
        {
            var next = NextStep(current, _end);
            if (next is not null)
            {
                next.closed = true;
                route[count++] = next;
                current = next;
            }
            else
            {
                route[--count] = null;
                if (count == 0) break;
                current = route[count - 1]!;
            }
        }

        var result = new List<AStarPoint>(count);
        for (int i = 0; i < count; i++)
        {
            result.Add(route[i]!);
            route[i] = null;
        }
        return result;
    }

    private AStarPoint? NextStep(AStarPoint s, AStarPoint t)
    {
        AStarPoint? best = null;
        int bestDistance = int.MaxValue;
        Consider(s.x - 1, s.y, t, ref best, ref bestDistance);
        Consider(s.x + 1, s.y, t, ref best, ref bestDistance);
        Consider(s.x, s.y - 1, t, ref best, ref bestDistance);
        Consider(s.x, s.y + 1, t, ref best, ref bestDistance);
        return best;
    }

    private void Consider(int x, int y, AStarPoint t, ref AStarPoint? best, ref int bestDistance)
    {
        if ((uint)x >= (uint)SizeX || (uint)y >= (uint)SizeY) return;
        var cell = maps[x, y];
        if (!cell.canRun) return;
        int d = cell.Distance(t);
        if (d < bestDistance)
        {
            best = cell;
            bestDistance = d;
        }
    }
}
