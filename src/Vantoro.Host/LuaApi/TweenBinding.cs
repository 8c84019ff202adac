/*
 * Maps Tween to Lua in two groups. Static functions start tweens, through To and DelayedCall, or
 * end them in bulk; instance methods configure, pause, resume or end one tween. State such as
 * Elapsed or IsPaused is read through getters only, so scripts change a tween through its methods.
 */
using Vantoro.Engine;
using Vantoro.Lua;
using Vantoro.Platform.Tweening;

namespace Vantoro.Host.LuaApi;

/// <summary>
/// Lua class "Tween": a running animation, fluent like the host's (each setter returns the tween); easings are
/// <c>Ease</c> numbers. <c>Tween.To(getter, setter, endValue, seconds)</c> animates a number (reveals a text, or moves the
/// margins of a <c>RectOffset</c>) a script exposes.
/// </summary>
internal static class TweenBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<Tween>(lua, "Tween", c =>
    {
        c.Method("SetEase", (Tween t, Ease ease) => t.SetEase(ease));
        c.Method("SetEase", (Tween t, Ease ease, float overshoot) => t.SetEase(ease, overshoot));
        c.Method("SetDelay", (Tween t, float seconds) => t.SetDelay(seconds));
        c.Method("SetUpdate", (Tween t, bool ignoreTimeScale) => t.SetUpdate(ignoreTimeScale));
        c.Method("SetLoops", (Tween t, int loops) => t.SetLoops(loops));
        c.Method("SetLoops", (Tween t, int loops, LoopType type) => t.SetLoops(loops, type));
        c.Method("SetTarget", (Tween t, EngineObject? target) => t.SetTarget(target));
        c.Method("OnStart", (Tween t, Action? action) => t.OnStart(action));
        c.Method("OnUpdate", (Tween t, Action? action) => t.OnUpdate(action));
        c.Method("OnComplete", (Tween t, Action? action) => t.OnComplete(action));
        c.Method("OnKill", (Tween t, Action? action) => t.OnKill(action));
        c.Method("Pause", t => t.Pause());
        c.Method("Play", t => t.Play());
        // This kills the one tween it is called on, as in tween:Kill(); the static Kill further
        // down has the same name but takes a target object, as in Tween.Kill(obj).
        c.Method("Kill", t => t.Kill());
        c.Method("Kill", (Tween t, bool complete) => t.Kill(complete));
        c.Method("Complete", t => t.Complete());
        c.Property("Duration", t => t.Duration);
        c.Property("Delay", t => t.Delay);
        // Getter only; a script changes the easing with SetEase.
        c.Property("Ease", t => t.Ease);
        c.Property("Elapsed", t => t.Elapsed);
        c.Property("IsActive", t => t.IsActive);
        c.Property("IsComplete", t => t.IsComplete);
        c.Property("IsPlaying", t => t.IsPlaying);
        c.Property("IsPaused", t => t.IsPaused);
        c.Property("HasStarted", t => t.HasStarted);
        c.Property("Target", t => t.Target);
        // Getter and setter are plain Lua functions that do not reveal their value type, so the
        // type of argument 3, the end value, picks the overload. Tween.To(get, set, "Hello", 2)
        // animates a string over 2 seconds, a userdata end value is read as a RectOffset, and 10
        // falls to the last case and is read as a float. A new value type needs its own case
        // before that last one.
        c.Function("To", call => call.Return<Tween>(call.TypeOf(3) switch
        {
            LuaType.String => Tween.To(call.Get<Func<string>>(1), call.Get<Action<string>>(2), call.GetString(3), call.GetFloat(4)),
            LuaType.Userdata => Tween.To(call.Get<Func<RectOffset>>(1), call.Get<Action<RectOffset>>(2), call.Get<RectOffset>(3), call.GetFloat(4)),
            _ => Tween.To(call.Get<Func<float>>(1), call.Get<Action<float>>(2), call.GetFloat(3), call.GetFloat(4)),
        }));
        c.Function("DelayedCall", (float delay, Action callback) => Tween.DelayedCall(delay, callback));
        c.Function("KillAll", () => Tween.KillAll());
        c.Function("KillAll", (bool complete) => Tween.KillAll(complete));
        c.Function("Kill", (EngineObject target) => Tween.Kill(target));
        c.Function("Kill", (EngineObject target, bool complete) => Tween.Kill(target, complete));
        c.StaticProperty("ActiveCount", () => Tween.ActiveCount);
        // Static and writable, so a change made by one script is seen by other scripts and by host
        // code.
        c.StaticProperty("defaultEase", () => Tween.defaultEase, v => Tween.defaultEase = v);
    });
}
