/*
 * Lets scripts give a UISpriteAnimation its sprites, set speed and looping, and start or stop it;
 * the entries forward to the component and keep no state.
 */
using Vantoro.Engine;
using Vantoro.Host.Ui.Animation;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "UISpriteAnimation": an array of sprites played on an image; <c>sprites</c> is a Lua sequence of sprites.</summary>
internal static class UISpriteAnimationBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<UISpriteAnimation>(lua, "UISpriteAnimation", c =>
    {
        c.Method("RebuildData", a => a.RebuildData());
        c.Method("RebuildSprite", a => a.RebuildSprite());
        c.Method("RebuildAll", a => a.RebuildAll());
        c.Method("Play", a => a.Play());
        c.Method("Stop", a => a.Stop());
        // Accepts null as well as an array. The sprites property assigns the member directly,
        // while this goes through the component's own method.
        c.Method("SetSprites", (UISpriteAnimation a, Sprite[]? sprites) => a.SetSprites(sprites));
        c.Property("onComplete", a => a.onComplete, (a, v) => a.onComplete = v);
        c.Property("sprites", a => a.sprites, (a, v) => a.sprites = v);
        c.Property("fps", a => a.fps, (a, v) => a.fps = v);
        c.Property("isPlay", a => a.isPlay, (a, v) => a.isPlay = v);
        c.Property("isLoop", a => a.isLoop, (a, v) => a.isLoop = v);
        c.Property("isSnap", a => a.isSnap, (a, v) => a.isSnap = v);
        // Getter only; a script cannot set the length directly.
        c.Property("Length", a => a.Length);
    });
}
