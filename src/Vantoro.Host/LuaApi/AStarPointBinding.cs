/*
 * Describes the AStarPoint class to one Lua state as lambdas that forward to the C# object, so
 * scripts can build cells, read and change their fields, and pass them to the path finder's own
 * methods.
 */
using Vantoro.Host.PathFinding;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "AStarPoint": a cell of the grid path finder.</summary>
internal static class AStarPointBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<AStarPoint>(lua, "AStarPoint", c =>
    {
        c.Constructor(() => new AStarPoint());
        c.Constructor((int x, int y) => new AStarPoint(x, y));
        // The other point is nullable here but not in Distance, so a comparison is declared to
        // accept a missing point while a distance needs a real one.
        c.Method("IsEqual", (AStarPoint p, AStarPoint? other) => p.IsEqual(other));
        c.Method("Distance", (AStarPoint p, AStarPoint other) => p.Distance(other));
        c.Method("Finded", p => p.Finded());
        c.Method("ToString", p => p.ToString());
        c.Property("x", p => p.x, (p, v) => p.x = v);
        c.Property("y", p => p.y, (p, v) => p.y = v);
        c.Property("canRun", p => p.canRun, (p, v) => p.canRun = v);
        c.Property("closed", p => p.closed, (p, v) => p.closed = v);
    });
}
