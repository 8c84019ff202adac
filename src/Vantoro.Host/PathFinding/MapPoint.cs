namespace Vantoro.Host.PathFinding;

/// <summary>One search node of <see cref="NewAStar"/>: a cell, its cost from the start and its estimate to the goal.</summary>
public sealed class MapPoint
{
    /// <summary>The cell's column.</summary>
    public int x;
    /// <summary>The cell's row.</summary>
    public int y;
    /// <summary>The cost from the start.</summary>
    public int G;
    /// <summary>The estimated cost to the target.</summary>
    public int H;
    /// <summary>The cell the path came from.</summary>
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

    /// <summary>G + H.</summary>
    public int GetF => G + H;
}
