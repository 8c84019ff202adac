namespace Vantoro.Host.PathFinding;

/// <summary>Bounds of a <see cref="NewAStar"/> grid: lower bounds inclusive, upper bounds exclusive.</summary>
public sealed class Map
{
    public int star_X;
    public int star_y;
    public int end_X = 20;
    public int end_y = 20;
}
