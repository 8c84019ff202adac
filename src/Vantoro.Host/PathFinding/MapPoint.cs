namespace Vantoro.Host.PathFinding;

/// <summary>One search node of <see cref="NewAStar"/>: a cell, its cost from the start and its estimate to the goal.</summary>
public sealed class MapPoint
{
    public int x;
    public int y;
    public int G;
    public int H;
    public MapPoint? fatherPoint;

    public MapPoint()
    {
    }

    public MapPoint(int _x, int _y, int _G, int _H, MapPoint? _fatherPoint)
    {
        x = _x;
        y = _y;
        G = _G;
        H = _H;
        fatherPoint = _fatherPoint;
    }

    public int GetF => G + H;
}
