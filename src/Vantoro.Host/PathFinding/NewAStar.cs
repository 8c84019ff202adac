using System.Numerics;
using System.Runtime.InteropServices;

namespace Vantoro.Host.PathFinding;

/// <summary>
/// Grid router with event cells: every cell holds an integer (0 wall, 1 free, 2 an event cell that
/// blocks unless it is the destination, anything else an event cell that can be walked over), and
/// <see cref="AStarFindWay"/> is a best-first search over the four orthogonal neighbours that ends as
/// soon as the destination is reached, choosing among equal F the node reached first.
/// </summary>
public sealed class NewAStar
{
    private const int StepCost = 10;
    private const int DiagonalStepCost = 14;
    private const int Wall = 0;
    private const int Free = 1;
    private const int BlockingEvent = 2;

    private readonly Map map = new();
    private readonly int[] mapinfo;
    private float cellW;
    private float cellH;
    private Vector3 offset;

    // Per-cell search state, reused by every search; a cell's entries count only when its stamp is the current search's.
    private readonly int[] stamp;
    private readonly bool[] closed;
    private readonly int[] g;
    private readonly int[] father;
    private readonly OpenQueue open;
    private int search;

    /// <summary>Reads the map text; cells it leaves out are walls.</summary>
    public NewAStar(string mapdata)
    {
        var text = MapText.Parse(mapdata);
        map.end_X = text.SizeX;
        map.end_y = text.SizeY;
        int cells = text.SizeX * text.SizeY;
        mapinfo = new int[cells];
        for (int x = 0; x < text.SizeX; x++)
            for (int y = 0; y < text.SizeY; y++)
                mapinfo[x * text.SizeY + y] = text.IsWalkable(x, y) ? Free : Wall;
        stamp = new int[cells];
        closed = new bool[cells];
        g = new int[cells];
        father = new int[cells];
        open = new OpenQueue(cells);
    }

    /// <summary>Board width as last given to <see cref="SetMapWidthAndHeigth"/>.</summary>
    public int Width { get; private set; }

    /// <summary>Board height as last given to <see cref="SetMapWidthAndHeigth"/>.</summary>
    public int Heigth { get; private set; }

    /// <summary>Sets the board size; the grid is centred on the board's origin.</summary>
    public void SetMapWidthAndHeigth(int _w, int _h)
    {
        Width = _w;
        Heigth = _h;
        cellW = (float)_w / map.end_X;
        cellH = (float)_h / map.end_y;
        offset = new Vector3(-_w / 2f + cellW / 2, -_h / 2f + cellH / 2, 0);
    }

    /// <summary>Board position of grid coordinates (x, y); fractions allowed, the third component ignored.</summary>
    public Vector3 GetPosition(Vector3 _point) =>
        new(_point.X * cellW + offset.X, _point.Y * cellH + offset.Y, offset.Z);

    /// <summary>(0, 0, 1), which no board position equals, when the cell under the point is a wall; else the point's board position.</summary>
    public Vector3 IsBarAndGetPosition(Vector3 _point)
    {
        int cell = Index(Coordinate(_point.X, map.end_X, nameof(_point)), Coordinate(_point.Y, map.end_y, nameof(_point)));
        return mapinfo[cell] == Wall ? new Vector3(0, 0, 1) : GetPosition(_point);
    }

    /// <summary>The grid size (columns, rows).</summary>
    public Vector2 GetMapEndPos() => new(map.end_X, map.end_y);

    /// <summary>
    /// Route in grid coordinates (x, y, 0), start first; null when the destination is a wall or out of
    /// reach. Both points are truncated toward zero to cells; the destination must lie on the grid.
    /// </summary>
    public List<Vector3>? AStarFindWay(Vector3 starPoint, Vector3 targetPoint)
    {
        int tx = Coordinate(targetPoint.X, map.end_X, nameof(targetPoint));
        int ty = Coordinate(targetPoint.Y, map.end_y, nameof(targetPoint));
        if (!float.IsFinite(starPoint.X) || !float.IsFinite(starPoint.Y))
            throw new ArgumentException("The start point must have finite coordinates.", nameof(starPoint));
        int sx = (int)starPoint.X;
        int sy = (int)starPoint.Y;
        int target = Index(tx, ty);
        if (mapinfo[target] == Wall) return null;
        if (sx == tx && sy == ty) return [new Vector3(sx, sy, 0)];

        BeginSearch();
        // The start cell is not tested and may even lie off the grid; -1 then stands for it.
        int start = Inside(sx, sy) ? Index(sx, sy) : -1;
        if (start >= 0)
        {
            stamp[start] = search;
            closed[start] = true;
            g[start] = 0;
        }
        Expand(sx, sy, 0, start, tx, ty);
        while (stamp[target] != search)
        {
            if (open.Count == 0) return null;
            int cell = open.Pop();
            closed[cell] = true;
            Expand(cell / map.end_y, cell % map.end_y, g[cell], cell, tx, ty);
        }
        return Route(target, start, sx, sy);
    }

    /// <summary>Whether the cell holds an event value (neither 0 nor 1).</summary>
    public bool Geteventpos(int x, int y)
    {
        int v = mapinfo[CheckedIndex(x, y)];
        return v != Wall && v != Free;
    }

    /// <summary>Stores any value in the cell.</summary>
    public void Seteventpos(int x, int y, int num) => mapinfo[CheckedIndex(x, y)] = num;

    /// <summary>Makes the cell free.</summary>
    public void Removeeventpos(int x, int y) => mapinfo[CheckedIndex(x, y)] = Free;

    /// <summary>Cost from the start: 0 without a father, else the father's G plus the step cost.</summary>
    public int GetG(MapPoint p)
    {
        ArgumentNullException.ThrowIfNull(p);
        var f = p.fatherPoint;
        if (f is null) return 0;
        return f.G + (p.x == f.x || p.y == f.y ? StepCost : DiagonalStepCost);
    }

    /// <summary>Estimate to the target: 10 times the Manhattan distance.</summary>
    public int GetH(MapPoint p, MapPoint targetPoint)
    {
        ArgumentNullException.ThrowIfNull(p);
        ArgumentNullException.ThrowIfNull(targetPoint);
        long h = StepCost * (Math.Abs((long)targetPoint.x - p.x) + Math.Abs((long)targetPoint.y - p.y));
        return (int)Math.Min(h, int.MaxValue);
    }

    private void BeginSearch()
    {
        if (search == int.MaxValue)
        {
            Array.Clear(stamp);
            search = 0;
        }
        search++;
        open.Clear();
    }

    private void Expand(int px, int py, int pg, int pCell, int tx, int ty)
    {
        Visit(px - 1, py, pg, pCell, tx, ty);
        Visit(px, py - 1, pg, pCell, tx, ty);
        Visit(px, py + 1, pg, pCell, tx, ty);
        Visit(px + 1, py, pg, pCell, tx, ty);
    }

    private void Visit(int i, int j, int pg, int pCell, int tx, int ty)
    {
        if (!Inside(i, j)) return;
        int cell = Index(i, j);
        int v = mapinfo[cell];
        if (v == Wall || (v == BlockingEvent && (i != tx || j != ty))) return;
        int cost = pg + StepCost;
        if (stamp[cell] == search)
        {
            if (closed[cell] || cost >= g[cell]) return;
            g[cell] = cost;
            father[cell] = pCell;
            open.Lower(cell, cost + Heuristic(i, j, tx, ty));
            return;
        }
        stamp[cell] = search;
        closed[cell] = false;
        g[cell] = cost;
        father[cell] = pCell;
        open.Push(cell, cost + Heuristic(i, j, tx, ty));
    }

    private List<Vector3> Route(int target, int start, int sx, int sy)
    {
        int length = 1;
        for (int cell = target; cell != start; cell = father[cell]) length++;
        var route = new List<Vector3>(length);
        CollectionsMarshal.SetCount(route, length);
        var span = CollectionsMarshal.AsSpan(route);
        int k = length - 1;
        for (int cell = target; cell != start; cell = father[cell])
            span[k--] = new Vector3(cell / map.end_y, cell % map.end_y, 0);
        span[0] = new Vector3(sx, sy, 0);
        return route;
    }

    private static int Heuristic(int x, int y, int tx, int ty) => StepCost * (Math.Abs(tx - x) + Math.Abs(ty - y));

    private bool Inside(int x, int y) =>
        x >= map.star_X && x < map.end_X && y >= map.star_y && y < map.end_y;

    private int Index(int x, int y) => x * map.end_y + y;

    private int CheckedIndex(int x, int y)
    {
        if (!Inside(x, y))
            throw new ArgumentOutOfRangeException(nameof(x), $"Cell ({x}, {y}) is outside the {map.end_X} × {map.end_y} grid.");
        return Index(x, y);
    }

    private static int Coordinate(float v, int end, string name)
    {
        // Truncation toward zero puts (-1, 0) on cell 0; NaN fails both tests.
        if (!(v > -1 && v < end))
            throw new ArgumentOutOfRangeException(name, $"Coordinate {v} is outside the grid's 0..{end - 1}.");
        return (int)v;
    }
}
