using System.Globalization;

namespace Vantoro.Host.PathFinding;

/// <summary>
/// The map text both grid routers read: a header line "SizeX,SizeY", then one line per grid line x,
/// its comma-separated fields being the cells (x, 0), (x, 1), …; a cell is walkable exactly when its
/// text is "1". Lines are split at line feeds only, so a carriage return stays part of a line's last cell.
/// </summary>
public sealed class MapText
{
    private readonly bool[] walkable;

    private MapText(int sizeX, int sizeY)
    {
        SizeX = sizeX;
        SizeY = sizeY;
        walkable = new bool[sizeX * sizeY];
    }

    /// <summary>Number of grid lines the header names (first index).</summary>
    public int SizeX { get; }

    /// <summary>Number of cells per grid line the header names (second index).</summary>
    public int SizeY { get; }

    /// <summary>Null when the text gives every cell; otherwise a sentence naming the first cell it leaves out.</summary>
    public string? Gap { get; private set; }

    /// <summary>Whether the text marks cell (x, y) walkable; cells the text leaves out are not.</summary>
    public bool IsWalkable(int x, int y) => walkable[x * SizeY + y];

    /// <summary>
    /// Reads a map text. A header without two integer sizes, a negative or oversized size, more grid
    /// lines than SizeX or a line with more than SizeY cells is a <see cref="FormatException"/>.
    /// Short or missing lines are allowed here and reported through <see cref="Gap"/>.
    /// </summary>
    public static MapText Parse(string mapdata)
    {
        ArgumentNullException.ThrowIfNull(mapdata);
        var lines = mapdata.AsSpan().Split('\n');
        lines.MoveNext();
        var map = ParseHeader(mapdata.AsSpan()[lines.Current]);

        int x = 0;
        while (lines.MoveNext())
        {
            var line = mapdata.AsSpan()[lines.Current];
            int textLine = x + 2;
            if (x >= map.SizeX)
            {
                string hint = line.IsEmpty && lines.Current.End.Value == mapdata.Length
                    ? " (a line break after the last line adds an empty line)" : "";
                throw new FormatException($"Map text line {textLine} is past the {map.SizeX} grid lines the header names{hint}.");
            }
            int y = 0;
            foreach (var field in line.Split(','))
            {
                if (y >= map.SizeY)
                    throw new FormatException($"Map text line {textLine} has more than the {map.SizeY} cells the header names.");
                map.walkable[x * map.SizeY + y] = line[field] is "1";
                y++;
            }
            if (y < map.SizeY && map.Gap is null)
                map.Gap = $"Map text line {textLine} has {y} of the {map.SizeY} cells the header names.";
            x++;
        }
        if (x < map.SizeX && map.Gap is null)
            map.Gap = $"Map text has {x} of the {map.SizeX} grid lines the header names.";
        return map;
    }

    private static MapText ParseHeader(ReadOnlySpan<char> header)
    {
        var fields = header.Split(',');
        int sizeX = fields.MoveNext() ? ParseSize(header[fields.Current], "first") : 0;
        if (!fields.MoveNext())
            throw new FormatException("Map text header needs two comma-separated sizes.");
        int sizeY = ParseSize(header[fields.Current], "second");
        if ((long)sizeX * sizeY > Array.MaxLength)
            throw new FormatException($"Map text header names {sizeX} × {sizeY} cells, more than a grid can hold.");
        return new MapText(sizeX, sizeY);
    }

    private static int ParseSize(ReadOnlySpan<char> field, string which)
    {
        if (!int.TryParse(field, NumberStyles.Integer, CultureInfo.InvariantCulture, out int size))
            throw new FormatException($"Map text header: the {which} size is not an integer.");
        if (size < 0)
            throw new FormatException($"Map text header: the {which} size is negative.");
        return size;
    }
}
