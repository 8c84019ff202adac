/*
 * Registers the collider base class and two concrete shapes in one call, each forwarding to the
 * engine object behind it. Nothing is stored here.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua classes "Collider2D", "CircleCollider2D" and "BoxCollider2D": shapes and triggers of 2D bodies.</summary>
internal static class Collider2DBinding
{
    public static void Register(LuaState lua)
    {
        // Comes first because base classes must be registered before the classes derived from
        // them.
        HostBindings.Class<Collider2D>(lua, "Collider2D", c =>
        {
            c.Property("isTrigger", k => k.isTrigger, (k, v) => k.isTrigger = v);
            c.Property("offset", k => k.offset, (k, v) => k.offset = v);
            c.Property("friction", k => k.friction, (k, v) => k.friction = v);
            c.Property("bounciness", k => k.bounciness, (k, v) => k.bounciness = v);
            c.Property("attachedRigidbody", k => k.attachedRigidbody);
        });
        // Only the shape's own measure is described here; what colliders share, such as isTrigger,
        // is on Collider2D.
        HostBindings.Class<CircleCollider2D>(lua, "CircleCollider2D", c => c.Property("radius", k => k.radius, (k, v) => k.radius = v));
        HostBindings.Class<BoxCollider2D>(lua, "BoxCollider2D", c => c.Property("size", k => k.size, (k, v) => k.size = v));
    }
}
