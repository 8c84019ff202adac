using System.Text;

namespace Vantoro.Host.Tests.PathFinding;

/// <summary>Map texts with walls scattered at random, reproducible from a seed.</summary>
public static class RandomMap
{
    public static string Text(int sizeX, int sizeY, double wallShare, Random random)
    {
        var text = new StringBuilder().Append(sizeX).Append(',').Append(sizeY);
        for (int x = 0; x < sizeX; x++)
        {
            text.Append('\n');
            for (int y = 0; y < sizeY; y++)
                text.Append(y == 0 ? "" : ",").Append(random.NextDouble() < wallShare ? '0' : '1');
        }
        return text.ToString();
    }

    /// <summary>An open grid, every cell walkable.</summary>
    public static string Open(int sizeX, int sizeY) => Text(sizeX, sizeY, 0, new Random(0));
}
