/*
 * Describes the engine's Camera to Lua through HostBindings.Class, which also records "Camera" as
 * the name of that type. Each entry is a small lambda forwarding to the engine, so no state is
 * kept here.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "Camera": the orthographic world camera; <c>Camera.main</c>, and points between world and screen pixels.</summary>
internal static class CameraBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<Camera>(lua, "Camera", c =>
    {
        c.StaticProperty("main", () => Camera.main);
        c.Property("orthographicSize", k => k.orthographicSize, (k, v) => k.orthographicSize = v);
        c.Property("orthographic", k => k.orthographic);
        c.Property("backgroundColor", k => k.backgroundColor, (k, v) => k.backgroundColor = v);
        // Has a getter only, like orthographic above, so scripts get no way to assign it.
        c.Property("pixelsPerUnit", k => k.pixelsPerUnit);
        c.Method("WorldToScreenPoint", (Camera k, Vector3 world) => k.WorldToScreenPoint(world));
        c.Method("ScreenToWorldPoint", (Camera k, Vector3 screen) => k.ScreenToWorldPoint(screen));
    });
}
