/*
 * Exposes a 2D physics body to Lua, with its settings and motion as properties and its forces and
 * sleep state as methods. Position, rotation and simulated have getters only, so a script moves
 * the body through velocity, force and torque.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "Rigidbody2D": a 2D body; <c>bodyType</c> is a number (Dynamic 0, Kinematic 1, Static 2), forces default to mode 0 (a force; 1 an impulse).</summary>
internal static class Rigidbody2DBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<Rigidbody2D>(lua, "Rigidbody2D", c =>
    {
        c.Property("bodyType", r => r.bodyType, (r, v) => r.bodyType = v);
        c.Property("isKinematic", r => r.isKinematic, (r, v) => r.isKinematic = v);
        c.Property("mass", r => r.mass, (r, v) => r.mass = v);
        c.Property("drag", r => r.drag, (r, v) => r.drag = v);
        c.Property("angularDrag", r => r.angularDrag, (r, v) => r.angularDrag = v);
        c.Property("gravityScale", r => r.gravityScale, (r, v) => r.gravityScale = v);
        c.Property("constraints", r => r.constraints, (r, v) => r.constraints = v);
        c.Property("velocity", r => r.velocity, (r, v) => r.velocity = v);
        c.Property("angularVelocity", r => r.angularVelocity, (r, v) => r.angularVelocity = v);
        c.Property("position", r => r.position);
        c.Property("rotation", r => r.rotation);
        c.Property("simulated", r => r.simulated);
        // Leaves the mode to AddForce's own default; the next form passes it on, so AddForce(f, 1)
        // applies f as an impulse.
        c.Method("AddForce", (Rigidbody2D r, Vector2 force) => r.AddForce(force));
        c.Method("AddForce", (Rigidbody2D r, Vector2 force, ForceMode2D mode) => r.AddForce(force, mode));
        // Takes no mode, so unlike with AddForce a script can't choose one here.
        c.Method("AddTorque", (Rigidbody2D r, float torque) => r.AddTorque(torque));
        c.Method("IsAwake", r => r.IsAwake());
        // WakeUp and Sleep change the state that IsAwake reports.
        c.Method("WakeUp", r => r.WakeUp());
        c.Method("Sleep", r => r.Sleep());
    });
}
