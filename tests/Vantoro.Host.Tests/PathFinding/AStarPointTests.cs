/*
 * Checks the grid cell used by the path search: its starting state, its comparison by coordinates,
 * and a distance that also tells closed cells apart.
 */
using Vantoro.Host.PathFinding;

namespace Vantoro.Host.Tests.PathFinding;

public class AStarPointTests
{
    [Fact]
    public void ConstructionSetsCoordinatesAndWalkable()
    {
        var empty = new AStarPoint();
        var cell = new AStarPoint(3, 5);

        Assert.Equal((0, 0, false, false), (empty.x, empty.y, empty.canRun, empty.closed));
        Assert.Equal((3, 5, true, false), (cell.x, cell.y, cell.canRun, cell.closed));
        Assert.Equal("3, 5", cell.ToString());
        Assert.Equal("-2, 0", new AStarPoint(-2, 0).ToString());
    }

    [Theory]
    [InlineData(3, 5, true)]
    [InlineData(5, 3, false)]
    [InlineData(3, 4, false)]
    public void IsEqualComparesCoordinates(int x, int y, bool equal)
    {
        // The other cell gets different flags, so equality can only come from the coordinates.
        Assert.Equal(equal, new AStarPoint(3, 5).IsEqual(new AStarPoint(x, y) { canRun = false, closed = true }));
    }

    [Fact]
    public void IsEqualToNullIsFalse()
    {
        Assert.False(new AStarPoint().IsEqual(null));
    }

    /// <summary>
    /// The sum is |dx| + |dy|, for example 3 + 6 = 9 for (6, -1). The last case would overflow and
    /// stops at int.MaxValue - 1, which keeps int.MaxValue for closed cells.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 8)]
    [InlineData(3, 5, 0)]
    [InlineData(6, -1, 9)]
    [InlineData(int.MinValue, 0, int.MaxValue - 1)]
    public void DistanceIsManhattan(int x, int y, int distance)
    {
        Assert.Equal(distance, new AStarPoint(3, 5).Distance(new AStarPoint(x, y)));
    }

    [Fact]
    public void ClosedCellsAreAtTheLargestDistanceWhateverTheOther()
    {
        var cell = new AStarPoint(3, 5);

        Assert.Same(cell, cell.Finded());

        Assert.True(cell.closed);
        Assert.Equal(int.MaxValue, cell.Distance(new AStarPoint(3, 5)));
        // Only the cell that is asked counts as closed, so the reverse direction still gives 3 + 5
        // = 8.
        Assert.Equal(8, new AStarPoint(0, 0).Distance(cell));
    }
}
