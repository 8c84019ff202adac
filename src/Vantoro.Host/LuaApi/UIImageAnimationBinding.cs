/*
 * Lets scripts set up and run a UIImageAnimation: properties describe the sheet and its playback,
 * the Rebuild calls refresh the component, and Play and Stop control it.
 */
using Vantoro.Host.Ui.Animation;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "UIImageAnimation": one row of a sheet played on a raw image; <c>onComplete</c> takes a function.</summary>
internal static class UIImageAnimationBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<UIImageAnimation>(lua, "UIImageAnimation", c =>
    {
        c.Method("RebuildData", a => a.RebuildData());
        c.Method("RebuildRect", a => a.RebuildRect());
        c.Method("RebuildTexture", a => a.RebuildTexture());
        c.Method("RebuildAll", a => a.RebuildAll());
        c.Method("Play", a => a.Play());
        c.Method("Stop", a => a.Stop());
        c.Property("onComplete", a => a.onComplete, (a, v) => a.onComplete = v);
        // The setters here only assign the member; the binding itself calls no Rebuild method
        // after a write.
        c.Property("texture", a => a.texture, (a, v) => a.texture = v);
        c.Property("hCount", a => a.hCount, (a, v) => a.hCount = v);
        c.Property("vCount", a => a.vCount, (a, v) => a.vCount = v);
        c.Property("fps", a => a.fps, (a, v) => a.fps = v);
        c.Property("dir", a => a.dir, (a, v) => a.dir = v);
        c.Property("times", a => a.times, (a, v) => a.times = v);
        // A plain read and write of isPlay; the binding does not route it through Play or Stop.
        c.Property("isPlay", a => a.isPlay, (a, v) => a.isPlay = v);
        c.Property("Length", a => a.Length);
    });
}
