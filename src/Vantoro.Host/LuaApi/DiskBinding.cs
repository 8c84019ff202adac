/*
 * Describes the Disk widget to Lua by forwarding to its methods and members, replacing nil with an
 * empty array when a script assigns one of its two arrays.
 */
using Vantoro.Engine;
using Vantoro.Host.Widgets;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "Disk": the three-sector ball disk.</summary>
internal static class DiskBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<Disk>(lua, "Disk", c =>
    {
        c.Method("Left", d => d.Left());
        c.Method("Right", d => d.Right());
        // Assigning nil stores an empty array, so this setter never leaves childs null.
        c.Property("childs", d => d.childs, (d, v) => d.childs = v ?? Array.Empty<Transform>());
        c.Property("childController", d => d.childController, (d, v) => d.childController = v ?? Array.Empty<RigidBodyBallRoot>());
        c.Property("f", d => d.f, (d, v) => d.f = v);
        c.Property("b", d => d.b, (d, v) => d.b = v);
    });
}
