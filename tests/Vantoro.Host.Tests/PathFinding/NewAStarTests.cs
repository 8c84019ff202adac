/*
 * Pins down how NewAStar finds routes, stores cell values and turns cells into positions. A map
 * text holds a size line, then one line per x with one field per y, where 1 is walkable. Find runs
 * one search from plain numbers and Route turns the result into text, so an expectation reads as
 * the cells from start to goal. The closing theory replays random maps through ReferenceNewAStar
 * and demands equal routes, ties included.
 */
using System.Numerics;
using Vantoro.Host.PathFinding;

namespace Vantoro.Host.Tests.PathFinding;

public class NewAStarTests
{
    /// <summary>
    /// A null route becomes the word null, so the random-map theory can compare two failed searches
    /// as text like any other pair.
    /// </summary>
    private static string Route(List<Vector3>? route) =>
        route is null ? "null" : string.Join(" ", route.Select(v => $"{v.X},{v.Y},{v.Z}"));

    private static NewAStar Open(int sizeX, int sizeY) => new(RandomMap.Open(sizeX, sizeY));

    private static List<Vector3>? Find(NewAStar grid, float sx, float sy, float tx, float ty) =>
        grid.AStarFindWay(new Vector3(sx, sy, 0), new Vector3(tx, ty, 0));

    [Fact]
    public void OpenGridStraightRoute()
    {
        Assert.Equal("0,0,0 1,0,0 2,0,0", Route(Find(Open(3, 3), 0, 0, 2, 0)));
    }

    [Fact]
    public void EqualFGoesToTheNodeAppendedFirst()
    {
        // From (1,1) toward (2,2), (1,2) and (2,1) both have F 20; (1,2) was appended first.
        Assert.Equal("1,1,0 1,2,0 2,2,0", Route(Find(Open(4, 4), 1, 1, 2, 2)));
    }

    [Fact]
    public void StartEqualToGoalIsOneElement()
    {
        // The start 2.5,1.2 truncates to cell (2,1), which is the goal, so the route holds that
        // cell once.
        Assert.Equal("2,1,0", Route(Find(Open(3, 3), 2.5f, 1.2f, 2, 1)));
    }

    [Fact]
    public void FractionalStartIsTruncated()
    {
        Assert.Equal("1,2,0 2,2,0", Route(Find(Open(4, 4), 1.9f, 2.7f, 2, 2)));
    }

    /// <summary>
    /// Value 2 blocks the cell like a wall, so the route takes six steps round it; 3 and -1 let it
    /// through in two.
    /// </summary>
    [Theory]
    [InlineData(2, "0,0,0 0,1,0 0,2,0 1,2,0 2,2,0 2,1,0 2,0,0")]
    [InlineData(3, "0,0,0 1,0,0 2,0,0")]
    [InlineData(-1, "0,0,0 1,0,0 2,0,0")]
    [InlineData(0, "0,0,0 0,1,0 0,2,0 1,2,0 2,2,0 2,1,0 2,0,0")]
    public void EventCellsOnTheWay(int value, string route)
    {
        // (1,0) lies between start and goal; the only other way goes round the wall at (1,1) through y = 2.
        var grid = new NewAStar("3,3\n1,1,1\n1,0,1\n1,1,1");
        grid.Seteventpos(1, 0, value);

        Assert.Equal(route, Route(Find(grid, 0, 0, 2, 0)));
        // Geteventpos is true for values other than the plain map values 0 and 1, whether or not
        // they block the way.
        Assert.Equal(value is not (0 or 1), grid.Geteventpos(1, 0));
    }

    [Fact]
    public void BlockingEventWithoutAWayAroundGivesNull()
    {
        var grid = new NewAStar("1,3\n1,1,1");
        grid.Seteventpos(0, 1, 2);

        Assert.Null(Find(grid, 0, 0, 0, 2));
    }

    [Fact]
    public void BlockingEventIsReachableAsTheDestination()
    {
        var grid = Open(3, 3);
        grid.Seteventpos(2, 2, 2);

        // Value 2 stops a route from passing through a cell, but a route may still end there.
        Assert.Equal("1,1,0 1,2,0 2,2,0", Route(Find(grid, 1, 1, 2, 2)));
    }

    [Fact]
    public void WallDestinationIsNullEvenWhenItIsTheStart()
    {
        var grid = Open(3, 3);
        grid.Seteventpos(1, 1, 0);

        // Value 0 closes a cell even as the goal, unlike value 2, and also when start and goal are
        // the same cell.
        Assert.Null(Find(grid, 0, 0, 1, 1));
        Assert.Null(Find(grid, 1, 1, 1, 1));
    }

    [Fact]
    public void WallStartIsStillExpanded()
    {
        // (0,0) is a wall, yet the search can leave it. Both ways to (1,1) have F 20, and (0,1) is
        // appended before (1,0).
        var grid = new NewAStar("2,2\n0,1\n1,1");

        Assert.Equal("0,0,0 0,1,0 1,1,0", Route(Find(grid, 0, 0, 1, 1)));
    }

    [Fact]
    public void StartJustOffTheGridStillStepsOn()
    {
        // From (-1,0) the neighbour (0,0) is on the grid, so the search gets in and the route
        // keeps its outside start. (-5,-5) has no neighbour inside, so nothing can be reached.
        Assert.Equal("-1,0,0 0,0,0 1,0,0", Route(Find(Open(2, 2), -1, 0, 1, 0)));
        Assert.Null(Find(Open(2, 2), -5, -5, 1, 0));
    }

    [Fact]
    public void RemoveeventposTurnsAWallIntoAFreeCell()
    {
        var grid = new NewAStar("1,3\n1,1,1");
        grid.Seteventpos(0, 1, 0);
        Assert.Null(Find(grid, 0, 0, 0, 2));

        grid.Removeeventpos(0, 1);

        Assert.Equal("0,0,0 0,1,0 0,2,0", Route(Find(grid, 0, 0, 0, 2)));
        Assert.False(grid.Geteventpos(0, 1));
    }

    [Fact]
    public void ShortAndMissingLinesAreWalls()
    {
        // The size line announces three lines of three, but (1,2) and the whole of x = 2 are
        // missing. They count as 0, while the size still comes from the first line.
        var grid = new NewAStar("3,3\n1,1,1\n1,1");

        Assert.Equal(new Vector2(3, 3), grid.GetMapEndPos());
        Assert.Null(Find(grid, 0, 0, 1, 2));
        Assert.Null(Find(grid, 0, 0, 2, 0));
        Assert.Equal("0,0,0 0,1,0 1,1,0", Route(Find(grid, 0, 0, 1, 1)));
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(0, 3)]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    public void CellQueriesOutsideTheGridAreRangeErrors(int x, int y)
    {
        var grid = Open(3, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => grid.Geteventpos(x, y));
        Assert.Throws<ArgumentOutOfRangeException>(() => grid.Seteventpos(x, y, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => grid.Removeeventpos(x, y));
        Assert.Throws<ArgumentOutOfRangeException>(() => grid.IsBarAndGetPosition(new Vector3(x, y, 0)));
        // The destination is range checked like the other cells, whereas a start outside the grid
        // is accepted.
        Assert.Throws<ArgumentOutOfRangeException>(() => Find(grid, 0, 0, x, y));
    }

    /// <summary>
    /// 3 is one past the last index, and -1 is still -1 after truncation; NaN and infinity name no
    /// cell.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0)]
    [InlineData(0, float.PositiveInfinity)]
    [InlineData(3f, 0)]
    [InlineData(-1f, 0)]
    public void BadDestinationCoordinatesAreRangeErrors(float x, float y)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Find(Open(3, 3), 0, 0, x, y));
    }

    [Theory]
    [InlineData(float.NaN, 0)]
    [InlineData(0, float.NegativeInfinity)]
    public void NonFiniteStartIsAnArgumentError(float x, float y)
    {
        // Throws matches the exact type, so a non-finite start must give a plain
        // ArgumentException, not the ArgumentOutOfRangeException of a bad destination.
        Assert.Throws<ArgumentException>(() => Find(Open(3, 3), x, y, 1, 1));
    }

    [Fact]
    public void FractionsJustBelowZeroTruncateOntoTheGrid()
    {
        // Truncation goes toward zero, so -0.5 becomes 0 and 1.5 becomes 1. Rounding down would
        // give -1 and a range error.
        Assert.Equal("0,0,0 0,1,0", Route(Find(Open(2, 2), 0, 0, -0.5f, 1.5f)));
    }

    [Fact]
    public void PositionsCentreTheGridAndAcceptFractions()
    {
        var grid = new NewAStar("4,2\n1,1\n1,1\n0,1\n1,1");
        // Until a map size is set, the position comes out as zero.
        Assert.Equal(Vector3.Zero, grid.GetPosition(new Vector3(3, 1, 0)));
        grid.SetMapWidthAndHeigth(80, 50);

        // A cell is 80 / 4 = 20 wide and 50 / 2 = 25 high, with the origin in the middle of the
        // grid. The centre of (0,0) is thus -40 + 10 = -30 and -25 + 12.5 = -12.5; the input z of
        // 9 is dropped.
        Assert.Equal(new Vector3(-30, -12.5f, 0), grid.GetPosition(new Vector3(0, 0, 9)));
        Assert.Equal(new Vector3(0, 12.5f, 0), grid.GetPosition(new Vector3(1.5f, 1, 0)));
        // (2.5,1.5) falls in the free cell (2,1) and gives 2.5 * 20 - 30 = 20 and 1.5 * 25 - 12.5
        // = 25. (2.5,0.9) falls in the wall (2,0), which is answered by z = 1 instead of a
        // position.
        Assert.Equal(new Vector3(20, 25, 0), grid.IsBarAndGetPosition(new Vector3(2.5f, 1.5f, 0)));
        Assert.Equal(new Vector3(0, 0, 1), grid.IsBarAndGetPosition(new Vector3(2.5f, 0.9f, 0)));
        Assert.Equal((80, 50), (grid.Width, grid.Heigth));
    }

    [Fact]
    public void CostsOfNodes()
    {
        var grid = Open(3, 3);
        var start = new MapPoint(1, 1, 30, 0, null);
        var target = new MapPoint(4, -2, 0, 0, null);

        Assert.Equal(0, grid.GetG(start));
        // The parent's G of 30 carries over: a straight step gives 30 + 10 and a diagonal one 30 +
        // 14.
        Assert.Equal(40, grid.GetG(new MapPoint(1, 2, 0, 0, start)));
        Assert.Equal(40, grid.GetG(new MapPoint(0, 1, 0, 0, start)));
        Assert.Equal(44, grid.GetG(new MapPoint(2, 2, 0, 0, start)));
        // 10 * (|4 - 1| + |-2 - 1|) = 60.
        Assert.Equal(60, grid.GetH(start, target));
        // The distance from int.MinValue does not fit an int, so the estimate must stop at
        // int.MaxValue and not wrap round.
        Assert.Equal(int.MaxValue, grid.GetH(new MapPoint(int.MinValue, 0, 0, 0, null), target));
        Assert.Equal(37, new MapPoint(0, 0, 30, 7, null).GetF);
    }

    [Fact]
    public void SearchesReuseStateWithoutLeakingIntoTheNext()
    {
        const string around = "0,0,0 0,1,0 0,2,0 1,2,0 2,2,0 2,1,0 2,0,0";
        // (1,0) and (1,1) are walls, which leaves (1,2) as the one gap between x = 0 and x = 2.
        // Closing it makes the middle search fail, and the last search must repeat the first route
        // with nothing left over from that failure.
        var grid = new NewAStar("3,3\n1,1,1\n0,0,1\n1,1,1");
        Assert.Equal(around, Route(Find(grid, 0, 0, 2, 0)));

        grid.Seteventpos(1, 2, 0);
        Assert.Null(Find(grid, 0, 0, 2, 0));
        grid.Removeeventpos(1, 2);

        Assert.Equal(around, Route(Find(grid, 0, 0, 2, 0)));
    }

    [Theory]
    [InlineData(11, 40, 40, 0.3)]
    [InlineData(12, 40, 40, 0.45)]
    [InlineData(13, 7, 60, 0.25)]
    public void RoutesMatchTheListScanningSearch(int seed, int sizeX, int sizeY, double walls)
    {
        var random = new Random(seed);
        string text = RandomMap.Text(sizeX, sizeY, walls, random);
        var grid = new NewAStar(text);
        var reference = new ReferenceNewAStar(text);
        // One event per 20 cells: 80 on the 40 by 40 maps, 21 on the 7 by 60 map. Next(2, 4) gives
        // 2 or 3, so some block and some do not, and one that lands on a wall replaces it.
        for (int k = 0; k < sizeX * sizeY / 20; k++)
        {
            int x = random.Next(sizeX), y = random.Next(sizeY), value = random.Next(2, 4);
            grid.Seteventpos(x, y, value);
            reference.Seteventpos(x, y, value);
        }
        for (int i = 0; i < 150; i++)
        {
            var start = new Vector3(random.Next(sizeX) + 0.5f, random.Next(sizeY), 0);
            var goal = new Vector3(random.Next(sizeX), random.Next(sizeY) + 0.25f, 0);
            Assert.Equal(Route(reference.AStarFindWay(start, goal)), Route(grid.AStarFindWay(start, goal)));
        }
    }
}
