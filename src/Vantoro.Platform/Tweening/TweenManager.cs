/*
 * Keeps running tweens in one static list that belongs to one engine at a time. Add binds the list
 * to the current engine and hooks Update into its frame; from then on Update advances the tweens
 * and drops the finished ones. ActiveCount and KillAll compare the bound engine with the current
 * one first, so tweens of a previous engine are neither counted nor killed.
 */
using Vantoro.Engine;

namespace Vantoro.Platform.Tweening;

/// <summary>The running tweens of the current engine, advanced by a frame hook registered on first use.</summary>
internal static class TweenManager
{
    private static readonly List<Tween> s_tweens = new();
    private static Engine.Engine? s_engine;

    public static T Add<T>(T tween) where T : Tween
    {
        var engine = Engine.Engine.Current ?? throw new InvalidOperationException("No engine is running: tweens need Engine.Current.");
        if (s_engine != engine)
        {
            // Tweens of the previous engine are dropped without being killed, and the hook is
            // added once per engine change.
            s_tweens.Clear();
            s_engine = engine;
            engine.AddHook(FramePhase.Input, Update, 100, "Tweens");
        }
        tween.createdFrame = Time.frameCount;
        s_tweens.Add(tween);
        return tween;
    }

    public static int ActiveCount
    {
        get
        {
            if (s_engine != Engine.Engine.Current) return 0;
            int n = 0;
            foreach (var t in s_tweens) if (t.IsActive) n++;
            return n;
        }
    }

    public static int KillAll(EngineObject? target, bool complete)
    {
        if (s_engine != Engine.Engine.Current) return 0;
        int n = 0;
        // Kill works through a copy, so a list change during a kill cannot break the loop.
        var snapshot = s_tweens.ToArray();
        foreach (var t in snapshot)
        {
            if (!t.IsActive || (target is not null && t.Target != target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    private static void Update()
    {
        if (s_engine != Engine.Engine.Current) return;
        int frame = Time.frameCount;
        float scaled = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        // The count is fixed here, so tweens added by an Advance wait for a later frame.
        int count = s_tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = s_tweens[i];
            if (!t.IsActive || t.createdFrame >= frame) continue;
            t.Advance(t.IgnoreTimeScale ? unscaled : scaled);
        }
        // Compacts in place and in order: active, ended, active leaves w at 2 and removes one
        // entry.
        int w = 0;
        for (int r = 0; r < s_tweens.Count; r++)
            if (s_tweens[r].IsActive) s_tweens[w++] = s_tweens[r];
        s_tweens.RemoveRange(w, s_tweens.Count - w);
    }
}
