/*
 * Lets scripts configure a VTSpriteAnimation, choose its action and start or stop it, each entry
 * forwarding to one member.
 */
using Vantoro.Lua;
using VT_Game;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "VT_Game.VTSpriteAnimation": a character sheet played a row (action: Up 0, Right 1, Left 2, Down 3) at a time.</summary>
internal static class VTSpriteAnimationBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<VTSpriteAnimation>(lua, "VT_Game.VTSpriteAnimation", c =>
    {
        c.Method("SetComponent", a => a.SetComponent());
        c.Method("Play", a => a.Play());
        c.Method("SetStop", (VTSpriteAnimation a, bool flag) => a.SetStop(flag));
        // The action is a plain integer passed on without a range check here; SetAction(3) asks
        // for the Down row.
        c.Method("SetAction", (VTSpriteAnimation a, int act) => a.SetAction(act));
        c.Property("texture", a => a.texture, (a, v) => a.texture = v);
        c.Property("hCount", a => a.hCount, (a, v) => a.hCount = v);
        // Registered with a capital V, unlike hCount; Lua names are case-sensitive, so scripts
        // must write VCount exactly.
        c.Property("VCount", a => a.VCount, (a, v) => a.VCount = v);
        c.Property("frame", a => a.frame, (a, v) => a.frame = v);
        c.Property("speed", a => a.speed, (a, v) => a.speed = v);
        c.Property("limit", a => a.limit, (a, v) => a.limit = v);
        c.Property("isNative", a => a.isNative, (a, v) => a.isNative = v);
        c.Property("ui", a => a.ui, (a, v) => a.ui = v);
        c.Property("loop", a => a.loop, (a, v) => a.loop = v);
        c.Property("aniTriget", a => a.aniTriget, (a, v) => a.aniTriget = v);
        // The only property here without a setter, so scripts can just read it.
        c.Property("onceTime", a => a.onceTime);
    });
}
