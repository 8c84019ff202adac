/*
 * Finds routes over a grid of cell values by A* with plain list scans. The constructor fills
 * mapinfo from the map text and Seteventpos overwrites single cells. AStarFindWay keeps moving the
 * open node of least F to the closed list while CheckP8 opens or improves its neighbours, until
 * the goal is open, then follows fatherPoint back. List order decides ties, so a change to the
 * neighbour order or the comparisons changes the routes that the tests expect.
 */
using System.Numerics;
using Vantoro.Host.PathFinding;

namespace Vantoro.Host.Tests.PathFinding;

/// <summary>
/// The event-cell router's search written the plain way, with insertion-ordered open and closed lists
/// scanned linearly: the yardstick that <see cref="NewAStar.AStarFindWay"/> must match route for route.
/// </summary>
public sealed class ReferenceNewAStar
{
    private readonly Map map = new();
    private readonly int[,] mapinfo;
    private readonly List<MapPoint> open_List = [];
    private readonly List<MapPoint> close_List = [];
    private readonly List<Vector3> way = [];

    public ReferenceNewAStar(string mapdata)
    {
        string[] lines = mapdata.Split('\n');
        string[] header = lines[0].Split(',');
        map.end_X = int.Parse(header[0]);
        map.end_y = int.Parse(header[1]);
        // Cells without a field keep the array's 0, so short or missing lines are walls. More
        // lines than end_X or more fields than end_y would run out of the array.
        mapinfo = new int[map.end_X, map.end_y];
        for (int r = 1; r < lines.Length; r++)
        {
            string[] fields = lines[r].Split(',');
            for (int j = 0; j < fields.Length; j++)
                mapinfo[r - 1, j] = fields[j] == "1" ? 1 : 0;
        }
    }

    public void Seteventpos(int x, int y, int num) => mapinfo[x, y] = num;

    public List<Vector3>? AStarFindWay(Vector3 starPoint, Vector3 targetPoint)
    {
        // A search that ends in null leaves its nodes behind, so the lists are emptied here as
        // well as after a success.
        way.Clear();
        open_List.Clear();
        close_List.Clear();
        var start = new MapPoint((int)starPoint.X, (int)starPoint.Y, 0, 0, null);
        var end = new MapPoint((int)targetPoint.X, (int)targetPoint.Y, 0, 0, null);
        if (mapinfo[end.x, end.y] == 0) return null;
        open_List.Add(start);
        // Stops as soon as the goal is opened, without waiting for it to have the least F. A start
        // equal to the goal skips the loop and gives a single node.
        while (!IsInOpenList(end.x, end.y) || open_List.Count == 0)
        {
            var p = GetMinFFromOpenList();
            // With nothing left to open, the cells that can be reached are all closed and there is
            // no route.
            if (p is null) return null;
            open_List.Remove(p);
            close_List.Add(p);
            CheckP8(p, end);
        }
        var node = GetPointFromOpenList(end.x, end.y);
        while (node is not null)
        {
            way.Add(new Vector3(node.x, node.y, 0));
            node = node.fatherPoint;
        }
        // way runs from goal to start, so it is copied backwards. The caller gets a new list,
        // which clearing way leaves alone.
        var result = new List<Vector3>();
        for (int i = way.Count - 1; i >= 0; i--) result.Add(way[i]);
        way.Clear();
        open_List.Clear();
        close_List.Clear();
        return result;
    }

    private void CheckP8(MapPoint p, MapPoint end)
    {
        for (int i = p.x - 1; i <= p.x + 1; i++)
        {
            for (int j = p.y - 1; j <= p.y + 1; j++)
            {
                // Drops the diagonals. The four others are opened in the order (x-1,y), (x,y-1),
                // (x,y+1), (x+1,y).
                if (i != p.x && j != p.y) continue;
                if (i == p.x && j == p.y) continue;
                if (i < map.star_X || i >= map.end_X || j < map.star_y || j >= map.end_y) continue;
                if (IsBar(i, j, end)) continue;
                if (IsInCloseList(i, j)) continue;
                if (IsInOpenList(i, j))
                {
                    var n = GetPointFromOpenList(i, j)!;
                    int cost = n.x == p.x ? 10 : n.y == p.y ? 10 : 14;
                    // An equal cost keeps the earlier parent, and an improved node keeps its place
                    // in the list.
                    if (p.G + cost < n.G)
                    {
                        n.G = p.G + cost;
                        n.fatherPoint = p;
                    }
                }
                else
                {
                    var n = new MapPoint(i, j, 0, 0, p);
                    n.G = GetG(n);
                    n.H = GetH(n, end);
                    open_List.Add(n);
                }
            }
        }
    }

    /// <summary>
    /// 0 bars even the goal, 2 bars passing through but not arriving, and other values are free.
    /// </summary>
    private bool IsBar(int x, int y, MapPoint end)
    {
        int v = mapinfo[x, y];
        if (v == 0) return true;
        if (x == end.x && y == end.y) return false;
        return v == 2;
    }

    private static int GetG(MapPoint p)
    {
        var f = p.fatherPoint;
        if (f is null) return 0;
        return f.G + (p.x == f.x ? 10 : p.y == f.y ? 10 : 14);
    }

    private static int GetH(MapPoint p, MapPoint t) => 10 * (Math.Abs(t.x - p.x) + Math.Abs(t.y - p.y));

    private MapPoint? GetMinFFromOpenList()
    {
        // The strict comparison keeps the earliest of equal nodes: among F 30, 20, 20 the second
        // is taken.
        MapPoint? best = null;
        foreach (var p in open_List)
            if (best is null || p.GetF < best.GetF) best = p;
        return best;
    }

    private bool IsInOpenList(int x, int y) => GetPointFromOpenList(x, y) is not null;

    private bool IsInCloseList(int x, int y)
    {
        foreach (var p in close_List)
            if (p.x == x && p.y == y) return true;
        return false;
    }

    private MapPoint? GetPointFromOpenList(int x, int y)
    {
        foreach (var p in open_List)
            if (p.x == x && p.y == y) return p;
        return null;
    }
}
