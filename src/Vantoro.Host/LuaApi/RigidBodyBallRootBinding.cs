/*
 * Lets Lua set up and run a ball mixer: a script can assign its balls, transforms and forces as
 * properties, and calls ReSet, OnStart and OnEnd on the component.
 */
using Vantoro.Engine;
using Vantoro.Host.Widgets;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "RigidBodyBallRoot": a ball mixer; <c>OnEnd(function(ball) ... end)</c> hears the end ball at the exit.</summary>
internal static class RigidBodyBallRootBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<RigidBodyBallRoot>(lua, "RigidBodyBallRoot", c =>
    {
        c.Method("ReSet", r => r.ReSet());
        c.Method("OnStart", r => r.OnStart());
        c.Method("OnEnd", (RigidBodyBallRoot r, Action<GameObject>? callback) => r.OnEnd(callback));
        c.Method("OnTriggerEnter2D", r => r.OnTriggerEnter2D(null));
        // The argument is accepted but dropped, so both forms of the call reach the component with
        // null.
        c.Method("OnTriggerEnter2D", (RigidBodyBallRoot r, object? _) => r.OnTriggerEnter2D(null));
        // Assigning nil stores an empty array instead of null. tops does the same, while boxs
        // passes the value on as it comes.
        c.Property("balls", r => r.balls, (r, v) => r.balls = v ?? Array.Empty<Rigidbody2D>());
        c.Property("endBall", r => r.endBall, (r, v) => r.endBall = v);
        c.Property("bottom", r => r.bottom, (r, v) => r.bottom = v);
        c.Property("tops", r => r.tops, (r, v) => r.tops = v ?? Array.Empty<Transform>());
        c.Property("boxs", r => r.boxs, (r, v) => r.boxs = v);
        c.Property("open", r => r.open, (r, v) => r.open = v);
        c.Property("forces", r => r.forces, (r, v) => r.forces = v);
        c.Property("lc", r => r.lc, (r, v) => r.lc = v);
    });
}
