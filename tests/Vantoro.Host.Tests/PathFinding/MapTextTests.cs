/*
 * Checks the parser for map texts: a header with two sizes, then one line per x with one cell per
 * y, separated by commas. Broken headers and surplus cells or lines throw a FormatException, while
 * missing ones are only described in Gap, so the caller decides whether to accept the map.
 */
using Vantoro.Host.PathFinding;

namespace Vantoro.Host.Tests.PathFinding;

public class MapTextTests
{
    [Fact]
    public void ReadsSizesAndWalkableCellsInLineOrder()
    {
        var map = MapText.Parse("3,4\n1,1,0,1\n1,0,0,1\n1,1,1,1");

        Assert.Equal((3, 4), (map.SizeX, map.SizeY));
        Assert.Null(map.Gap);
        var walls = new List<(int, int)>();
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 4; y++)
                if (!map.IsWalkable(x, y)) walls.Add((x, y));
        // The line number is x and the place within the line is y, so the 0 in the first line is
        // (0, 2).
        Assert.Equal([(0, 2), (1, 1), (1, 2)], walls);
    }

    /// <summary>
    /// The sizes may carry spaces, a plus sign or a carriage return, and fields after the second
    /// are ignored.
    /// </summary>
    [Theory]
    [InlineData(" +2 , 3 ,extra\n1,1,1\n1,1,1", 2, 3)]
    [InlineData("2,3\r\n1,1,1\n1,1,1", 2, 3)]
    [InlineData("0,0", 0, 0)]
    public void HeaderAllowsSignsSpacesAndFurtherFields(string text, int sizeX, int sizeY)
    {
        var map = MapText.Parse(text);
        Assert.Equal((sizeX, sizeY), (map.SizeX, map.SizeY));
    }

    /// <summary>
    /// Cells are compared as text and not parsed as numbers, so unlike the header they allow no
    /// spaces or leading zeros.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData(" 1", false)]
    [InlineData("01", false)]
    [InlineData("2", false)]
    [InlineData("1\r", false)]
    public void OnlyTheExactText1IsWalkable(string cell, bool walkable)
    {
        Assert.Equal(walkable, MapText.Parse("1,1\n" + cell).IsWalkable(0, 0));
    }

    [Fact]
    public void CarriageReturnsMakeEachLinesLastCellAWall()
    {
        // Lines are split at \n only. The cell (0, 1) therefore reads as "1\r" and is a wall,
        // while the last line has no \r and keeps its last cell walkable.
        var map = MapText.Parse("2,2\r\n1,1\r\n1,1");
        Assert.False(map.IsWalkable(0, 1));
        Assert.True(map.IsWalkable(1, 1));
    }

    /// <summary>
    /// 99999999999 does not fit an int. 65536 * 65536 is 2^32, which would wrap to 0 in 32-bit
    /// arithmetic, so the cell count has to be checked without wrapping.
    /// </summary>
    [Theory]
    [InlineData("", "first size is not an integer")]
    [InlineData("5", "two comma-separated sizes")]
    [InlineData("a,5", "first size is not an integer")]
    [InlineData("5,", "second size is not an integer")]
    [InlineData("5,2.5", "second size is not an integer")]
    [InlineData("99999999999,1", "first size is not an integer")]
    [InlineData("-1,3", "first size is negative")]
    [InlineData("3,-1", "second size is negative")]
    [InlineData("65536,65536", "more than a grid can hold")]
    [InlineData("1,2\n1,1\n1,1", "line 3 is past the 1 grid lines")]
    [InlineData("1,2\n1,1\n", "a line break after the last line")]
    [InlineData("2,2\n1,1,1\n1,1", "line 2 has more than the 2 cells")]
    public void MalformedTextsAreFormatErrors(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => MapText.Parse(text));
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData("2,3\n1,1,1\n1,1,1", null)]
    [InlineData("2,3\n1,1\n1,1,1", "line 2 has 2 of the 3 cells")]
    [InlineData("2,3\n1,1,1", "1 of the 2 grid lines")]
    [InlineData("2,3", "0 of the 2 grid lines")]
    public void GapNamesTheFirstMissingCells(string text, string? gap)
    {
        // Parse succeeds in all four cases. Gap is null only for the complete map and otherwise
        // tells how much was found, such as 2 of 3 cells.
        var map = MapText.Parse(text);
        if (gap is null) Assert.Null(map.Gap);
        else Assert.Contains(gap, map.Gap);
    }

    [Fact]
    public void NullTextIsAnArgumentError()
    {
        Assert.Throws<ArgumentNullException>(() => MapText.Parse(null!));
    }
}
