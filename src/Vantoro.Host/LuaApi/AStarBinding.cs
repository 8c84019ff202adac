using Vantoro.Host.PathFinding;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "AStar": the grid path finder over a map text; a route is a table of AStarPoint.</summary>
internal static class AStarBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<AStar>(lua, "AStar", c =>
    {
        c.Constructor((string mapdata) => new AStar(mapdata));
        c.Method("SetMapWidthAndHeigth", (AStar a, int w, int h) => a.SetMapWidthAndHeigth(w, h));
        c.Method("GetPosition", (AStar a, AStarPoint point) => a.GetPosition(point));
        c.Method("GetPointCan", (AStar a, int x, int y) => a.GetPointCan(x, y));
        c.Method("RandomCanRun", a => a.RandomCanRun());
        c.Method("CanMove", (AStar a, int x, int y) => a.CanMove(x, y));
        c.Method("FindPath", (AStar a, AStarPoint start, AStarPoint end) => a.FindPath(start, end));
    });
}
