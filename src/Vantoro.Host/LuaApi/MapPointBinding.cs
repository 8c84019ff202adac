/*
 * Lets Lua create MapPoint nodes, link them through fatherPoint and read or write their values.
 */
using Vantoro.Host.PathFinding;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "MapPoint": a search node of the path finder with event cells.</summary>
internal static class MapPointBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<MapPoint>(lua, "MapPoint", c =>
    {
        // One raw constructor serves both forms by argument count: none gives a blank node, and
        // any other count reads four integers and a MapPoint that may be null.
        c.Constructor(call => call.ArgCount == 0
            ? call.Return(new MapPoint())
            : call.Return(new MapPoint(call.GetInt(1), call.GetInt(2), call.GetInt(3), call.GetInt(4), call.Get<MapPoint?>(5))));
        c.Property("x", p => p.x, (p, v) => p.x = v);
        c.Property("y", p => p.y, (p, v) => p.y = v);
        c.Property("G", p => p.G, (p, v) => p.G = v);
        c.Property("H", p => p.H, (p, v) => p.H = v);
        c.Property("fatherPoint", p => p.fatherPoint, (p, v) => p.fatherPoint = v);
        // A property with no setter, so a script reads it without call parentheses.
        c.Property("GetF", p => p.GetF);
    });
}
