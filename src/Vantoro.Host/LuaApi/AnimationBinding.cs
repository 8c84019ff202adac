/*
 * Registers the wrap-mode enumeration and three classes that scripts use in a chain. Keys are
 * added to a curve, the curve is set on a clip under a property name, and the clip is added to an
 * Animation under the name that later plays, queries or removes it. Curves and clips get a
 * constructor; Animation is registered without one.
 */
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>
/// Lua classes "AnimationCurve", "AnimationClip" and "Animation", and library "WrapMode": clips of key curves over a
/// scene object's transform and canvas-group alpha, played by name (<c>clip:SetCurve("localScale.x", curve)</c>,
/// <c>anim:AddClip(clip, "pop")</c>, <c>anim:Play("pop")</c>).
/// </summary>
internal static class AnimationBinding
{
    public static void Register(LuaState lua)
    {
        HostBindings.Enumeration<WrapMode>(lua, "WrapMode");
        HostBindings.Class<AnimationCurve>(lua, "AnimationCurve", c =>
        {
            c.Constructor(() => new AnimationCurve());
            c.Method("AddKey", (AnimationCurve k, float time, float value) => k.AddKey(time, value));
            c.Method("Evaluate", (AnimationCurve k, float time) => k.Evaluate(time));
            // Registered without a setter, as is duration: a script changes these figures through
            // AddKey, not by assignment.
            c.Property("length", k => k.length);
            c.Property("duration", k => k.duration);
        });
        HostBindings.Class<AnimationClip>(lua, "AnimationClip", c =>
        {
            c.Constructor(() => new AnimationClip());
            // The curve is nullable, so a null reaches the clip's own SetCurve, which decides what
            // it means.
            c.Method("SetCurve", (AnimationClip k, string property, AnimationCurve? curve) => k.SetCurve(property, curve));
            c.Method("ClearCurves", k => k.ClearCurves());
            c.Property("wrapMode", k => k.wrapMode, (k, v) => k.wrapMode = v);
            c.Property("length", k => k.length);
        });
        HostBindings.Class<Animation>(lua, "Animation", c =>
        {
            c.Method("AddClip", (Animation a, AnimationClip clip, string name) => a.AddClip(clip, name));
            c.Method("RemoveClip", (Animation a, string name) => a.RemoveClip(name));
            c.Method("GetClipCount", a => a.GetClipCount());
            // Play is registered twice under one name: without an argument the call goes to
            // Play(), with a string to Play(name).
            c.Method("Play", a => a.Play());
            c.Method("Play", (Animation a, string name) => a.Play(name));
            c.Method("IsPlaying", (Animation a, string name) => a.IsPlaying(name));
            c.Method("Stop", a => a.Stop());
            c.Property("clip", a => a.clip, (a, v) => a.clip = v);
            c.Property("isPlaying", a => a.isPlaying);
        });
    }
}
