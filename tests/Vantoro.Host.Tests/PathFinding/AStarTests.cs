/*
 * Checks the grid search built from a map text, along with its walkability queries, random cells
 * and board positions. FindPath steps to the open neighbour nearest the goal, closes the cells it
 * enters and backs out of dead ends, so a route is connected but need not be the shortest. The
 * grid keeps its cell objects between searches and hands them out in routes: a changed canRun
 * lasts, while closed marks do not hinder the next search. Many tests therefore compare object
 * identity as well as coordinates.
 */
using System.Numerics;
using Vantoro.Host.PathFinding;

namespace Vantoro.Host.Tests.PathFinding;

public class AStarTests
{
    /// <summary>
    /// Three lines of x with four cells of y each. The walls are (0,2), (1,1) and (1,2), which
    /// leaves nine walkable cells, all connected.
    /// </summary>
    private const string Example = "3,4\n1,1,0,1\n1,0,0,1\n1,1,1,1";

    private static string Route(List<AStarPoint> route) => string.Join(" ", route.Select(p => $"({p})"));

    [Fact]
    public void OpenGridRouteTakesTheFirstNearestNeighbour()
    {
        var grid = new AStar(RandomMap.Open(5, 5));

        var route = grid.FindPath(new AStarPoint(1, 1), new AStarPoint(3, 3));

        // From (1, 1) both (2, 1) and (1, 2) are 3 away from the goal; the tie goes to the step in
        // x, and again at (2, 1).
        Assert.Equal("(1, 1) (2, 1) (3, 1) (3, 2) (3, 3)", Route(route));
    }

    [Fact]
    public void RouteUsesTheGridsOwnCellsAfterTheStartObject()
    {
        var grid = new AStar(RandomMap.Open(5, 5));
        var start = new AStarPoint(1, 1);

        var first = grid.FindPath(start, new AStarPoint(3, 3));
        // The goal passed in serves only for its coordinates. The last cell of a route is the
        // grid's own object, so it can start the next search, and (3, 1) is the same object in
        // both routes.
        var second = grid.FindPath(first[^1], new AStarPoint(3, 1));

        Assert.Same(start, first[0]);
        Assert.Same(first[^1], second[0]);
        Assert.Same(first[2], second[^1]);
        Assert.True(second.All(p => p.closed));
    }

    [Fact]
    public void StartEqualToGoalIsTheStartAlone()
    {
        var grid = new AStar(Example);
        var start = new AStarPoint(2, 3);

        // The goal is a different object with equal coordinates, so the match is made by value,
        // and the caller's start comes back.
        Assert.Same(start, Assert.Single(grid.FindPath(start, new AStarPoint(2, 3))));
    }

    [Fact]
    public void WallGoalExploresEveryReachableCellAndGivesNoRoute()
    {
        var grid = new AStar(Example);
        var walkable = new List<AStarPoint>();
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 4; y++)
                if (grid.CanMove(x, y) && (x, y) != (0, 0))
                    walkable.Add(grid.FindPath(new AStarPoint(0, 0), new AStarPoint(x, y))[^1]);

        var route = grid.FindPath(new AStarPoint(0, 0), new AStarPoint(1, 1));

        Assert.Empty(route);
        Assert.Equal(8, walkable.Count);
        // The marks are those of the last search, so they show that it visited all eight cells
        // before giving up.
        Assert.All(walkable, p => Assert.True(p.closed, p.ToString()));
    }

    [Fact]
    public void DeadEndTowardTheGoalIsBackedOutOfAndLeftOut()
    {
        // Column 1 is a corridor from (0,1) down to (3,1), closed at the bottom; the goal (4,4) is reached around the right.
        const string map = "5,5\n1,1,1,1,1\n0,1,0,0,1\n0,1,0,0,1\n0,1,0,0,1\n0,0,1,1,1";
        var grid = new AStar(map);

        // At (0, 1) the corridor cell (1, 1) and (0, 2) are both 6 from the goal, and the tie
        // leads into the corridor. Its three cells are entered, found to end at (3, 1), and
        // removed from the route on the way back.
        var route = grid.FindPath(new AStarPoint(0, 0), new AStarPoint(4, 4));

        Assert.Equal("(0, 0) (0, 1) (0, 2) (0, 3) (0, 4) (1, 4) (2, 4) (3, 4) (4, 4)", Route(route));
    }

    [Fact]
    public void CornerPocketWithoutExitGivesAnEmptyRouteNotNull()
    {
        // The open cell (1, 1) touches the start only at a corner, so the empty route also shows
        // that there are no diagonal steps.
        var grid = new AStar("3,3\n1,0,1\n0,1,1\n1,1,1");

        Assert.Empty(grid.FindPath(new AStarPoint(0, 0), new AStarPoint(2, 2)));
    }

    [Fact]
    public void FreshStartObjectLeavesTheGridsStartCellEnterable()
    {
        // (2,0) is nearest the goal but a dead end; from it only the start's coordinates lead on.
        var grid = new AStar("3,3\n1,1,1\n1,0,1\n1,0,1");

        var fresh = grid.FindPath(new AStarPoint(1, 0), new AStarPoint(2, 2));
        // fresh[2] is the grid's own (1, 0), which is closed as soon as it is the start. Now (2,
        // 0) has no way on and is dropped, whereas the separate start object above let the route
        // pass through (1, 0) twice.
        var own = grid.FindPath(fresh[2], new AStarPoint(2, 2));

        Assert.Equal("(1, 0) (2, 0) (1, 0) (0, 0) (0, 1) (0, 2) (1, 2) (2, 2)", Route(fresh));
        Assert.Equal("(1, 0) (0, 0) (0, 1) (0, 2) (1, 2) (2, 2)", Route(own));
    }

    [Fact]
    public void ChangedWalkabilityAffectsTheNextSearch()
    {
        var grid = new AStar(RandomMap.Open(5, 5));
        var route = grid.FindPath(new AStarPoint(1, 1), new AStarPoint(3, 3));
        // route[1] is the grid's own cell (2, 1), so this turns it into a wall for later searches
        // and for CanMove.
        route[1].canRun = false;

        var detour = grid.FindPath(new AStarPoint(1, 1), new AStarPoint(3, 3));

        Assert.Equal("(1, 1) (1, 2) (2, 2) (3, 2) (3, 3)", Route(detour));
        Assert.False(grid.CanMove(2, 1));
    }

    /// <summary>
    /// Both queries refuse walls and coordinates outside the grid. GetPointCan also refuses the
    /// walkable cells (0, 3) and (1, 0) on the first line and column, but accepts those on the last
    /// ones, such as (2, 3).
    /// </summary>
    [Theory]
    [InlineData(0, 3, true, false)]
    [InlineData(1, 0, true, false)]
    [InlineData(1, 3, true, true)]
    [InlineData(1, 1, false, false)]
    [InlineData(2, 3, true, true)]
    [InlineData(-1, 0, false, false)]
    [InlineData(0, -1, false, false)]
    [InlineData(3, 0, false, false)]
    [InlineData(0, 4, false, false)]
    [InlineData(int.MinValue, int.MaxValue, false, false)]
    public void WalkabilityQueriesAtTheEdges(int x, int y, bool canMove, bool pointCan)
    {
        var grid = new AStar(Example);

        Assert.Equal(canMove, grid.CanMove(x, y));
        Assert.Equal(pointCan, grid.GetPointCan(x, y));
    }

    [Fact]
    public void RandomCanRunHandsOutWalkableCellsOfTheGridOnly()
    {
        var grid = new AStar(Example);

        var seen = Enumerable.Range(0, 400).Select(_ => grid.RandomCanRun()).Distinct().ToList();

        Assert.Equal(9, seen.Count);
        Assert.All(seen, p => Assert.True(grid.CanMove(p.x, p.y)));
    }

    [Fact]
    public void RandomCanRunOnAMapWithoutWalkableCellsIsAClearError()
    {
        var grid = new AStar("2,2\n0,0\n0,0");

        var e = Assert.Throws<InvalidOperationException>(grid.RandomCanRun);
        Assert.Contains("no walkable cell", e.Message);
    }

    [Theory]
    [InlineData(0, 0, -30, -37.5)]
    [InlineData(2, 3, 30, 37.5)]
    [InlineData(1, 2, 0, 12.5)]
    public void PositionsCentreTheGridOnTheBoard(int x, int y, float px, float py)
    {
        var grid = new AStar(Example);
        // Until a board size is set, each cell lies at the origin.
        Assert.Equal(Vector3.Zero, grid.GetPosition(new AStarPoint(x, y)));

        grid.SetMapWidthAndHeigth(90, 100);

        // A cell is 90 / 3 = 30 wide and 100 / 4 = 25 high, measured from the middle index. So (0,
        // 0) gives (0 - 1) * 30 = -30 and (0 - 1.5) * 25 = -37.5.
        Assert.Equal(new Vector3(px, py, 0), grid.GetPosition(new AStarPoint(x, y)));
        Assert.Equal((90, 100), (grid.Width, grid.Heigth));
    }

    [Theory]
    [InlineData("2,2\n1,1")]
    [InlineData("2,2\n1,1\n1")]
    [InlineData("2,2")]
    public void MapsThatLeaveCellsOutAreRejected(string text)
    {
        var e = Assert.Throws<FormatException>(() => new AStar(text));
        // The text is common to both kinds of gap, missing lines and missing cells within a line.
        Assert.Contains("of the 2", e.Message);
    }

    [Fact]
    public void NullArgumentsAreArgumentErrors()
    {
        var grid = new AStar(Example);
        Assert.Throws<ArgumentNullException>(() => grid.FindPath(null!, new AStarPoint()));
        Assert.Throws<ArgumentNullException>(() => grid.FindPath(new AStarPoint(), null!));
        Assert.Throws<ArgumentNullException>(() => grid.GetPosition(null!));
    }

    [Fact]
    public void RoutesOnRandomMapsAreConnectedWalkableAndWithoutRepeats()
    {
        var random = new Random(7);
        var grid = new AStar(RandomMap.Text(30, 30, 0.3, random));
        for (int i = 0; i < 100; i++)
        {
            var start = grid.RandomCanRun();
            var goal = grid.RandomCanRun();
            var route = grid.FindPath(start, goal);
            // The two cells may lie in areas cut off from each other, which is a valid empty
            // result.
            if (route.Count == 0) continue;
            Assert.Same(start, route[0]);
            Assert.True(goal.IsEqual(route[^1]));
            // Holds because the start is one of the grid's own cells; a separate start object
            // could bring its coordinates into the route twice.
            Assert.Equal(route.Count, route.Distinct().Count());
            for (int k = 1; k < route.Count; k++)
            {
                Assert.True(route[k].canRun);
                Assert.Equal(1, Math.Abs(route[k].x - route[k - 1].x) + Math.Abs(route[k].y - route[k - 1].y));
            }
        }
    }
}
