/*
 * Exposes the path finder with event cells to Lua. A script builds one from a map data string, can
 * set the map's size and its event cells, and asks AStarFindWay for a route between two points.
 * Entries forward to the finder they are called on.
 */
using System.Numerics;
using Vantoro.Host.PathFinding;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "NewAStar": the path finder with event cells; a route is a table of Vector3, or nil.</summary>
internal static class NewAStarBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<NewAStar>(lua, "NewAStar", c =>
    {
        c.Constructor((string mapdata) => new NewAStar(mapdata));
        // Scripts must write the name exactly as spelled in this string, so changing it breaks
        // their calls.
        c.Method("SetMapWidthAndHeigth", (NewAStar a, int w, int h) => a.SetMapWidthAndHeigth(w, h));
        c.Method("GetPosition", (NewAStar a, Vector3 point) => a.GetPosition(point));
        c.Method("IsBarAndGetPosition", (NewAStar a, Vector3 point) => a.IsBarAndGetPosition(point));
        c.Method("GetMapEndPos", a => a.GetMapEndPos());
        c.Method("AStarFindWay", (NewAStar a, Vector3 start, Vector3 target) => a.AStarFindWay(start, target));
        c.Method("Geteventpos", (NewAStar a, int x, int y) => a.Geteventpos(x, y));
        c.Method("Seteventpos", (NewAStar a, int x, int y, int num) => a.Seteventpos(x, y, num));
        c.Method("Removeeventpos", (NewAStar a, int x, int y) => a.Removeeventpos(x, y));
        // GetG and GetH take MapPoint nodes, which a script can create through the MapPoint class.
        c.Method("GetG", (NewAStar a, MapPoint p) => a.GetG(p));
        c.Method("GetH", (NewAStar a, MapPoint p, MapPoint target) => a.GetH(p, target));
    });
}
