using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Platform.Tweening;

/// <summary>
/// A running animation of a value, and the library's entry points. A tween waits its delay, then reads its start
/// value (the getter, once), then writes an eased value through its setter once per frame until its duration has
/// passed, writing the exact end value last; then <see cref="OnComplete"/> runs exactly once. Tweens advance in the
/// current engine's Input phase (before Update), on scaled time unless <see cref="SetUpdate"/> asks for unscaled
/// time, starting with the first frame after the one they were created in. A tween whose target (an engine object)
/// was destroyed, or whose getter or setter throws, is dropped without completing.
/// </summary>
public abstract class Tween
{
    private const double Slack = 1e-5;

    private float _delay;
    private double _delayElapsed, _elapsed;
    private int _completedLoops;
    private Action? _onStart, _onUpdate, _onComplete, _onKill;
    internal int createdFrame;

    protected Tween(float duration)
    {
        if (float.IsNaN(duration)) throw new ArgumentOutOfRangeException(nameof(duration), "A tween's duration must be a number.");
        Duration = Math.Max(0f, duration);
    }

    /// <summary>The easing of tweens that do not set one (out-quad).</summary>
    public static Ease defaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Seconds one run takes, without the delay.</summary>
    public float Duration { get; }
    /// <summary>Seconds before the tween starts.</summary>
    public float Delay => _delay;
    /// <summary>The easing curve (Unset: the default ease).</summary>
    public Ease Ease { get; private set; } = Ease.Unset;
    public float Overshoot { get; private set; } = EaseFunctions.DefaultOvershoot;
    public bool IgnoreTimeScale { get; private set; }
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }

    /// <summary>The object whose destruction drops this tween (set by the extension helpers).</summary>
    public EngineObject? Target { get; private set; }

    /// <summary>Seconds played in the current loop (after the delay).</summary>
    public float Elapsed => (float)_elapsed;

    /// <summary>True until the tween completed or was killed or dropped.</summary>
    public bool IsActive { get; private set; } = true;
    /// <summary>True once the tween ran to its end.</summary>
    public bool IsComplete { get; private set; }
    /// <summary>True while active and not paused.</summary>
    public bool IsPlaying => IsActive && !IsPaused;
    /// <summary>True while paused.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>True once the start value was read (after the delay).</summary>
    public bool HasStarted { get; private set; }

    public Tween SetEase(Ease ease)
    {
        if (!Enum.IsDefined(ease)) throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown easing.");
        Ease = ease;
        return this;
    }

    /// <summary>Sets the easing and the overshoot of the back curves.</summary>
    public Tween SetEase(Ease ease, float overshoot)
    {
        SetEase(ease);
        Overshoot = overshoot;
        return this;
    }

    /// <summary>Waits <paramref name="delay"/> seconds (negative = none) before starting.</summary>
    public Tween SetDelay(float delay)
    {
        if (float.IsNaN(delay)) throw new ArgumentOutOfRangeException(nameof(delay), "A delay must be a number.");
        _delay = Math.Max(0f, delay);
        return this;
    }

    /// <summary>With true the tween runs on unscaled time (ignores the time scale).</summary>
    public Tween SetUpdate(bool ignoreTimeScale)
    {
        IgnoreTimeScale = ignoreTimeScale;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 = forever); completion runs after the last.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), "Loops must be -1 (forever) or at least 1.");
        Loops = loops;
        LoopType = loopType;
        return this;
    }

    /// <summary>Ties the tween to an object, so that Tween.Kill(target) finds it.</summary>
    public Tween SetTarget(EngineObject? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Runs once when the delay is over and the start value was read.</summary>
    public Tween OnStart(Action? action) { _onStart = action; return this; }

    /// <summary>Runs after every write of the value.</summary>
    public Tween OnUpdate(Action? action) { _onUpdate = action; return this; }

    /// <summary>Runs once when the tween has played its full duration (not when killed without completing, or dropped).</summary>
    public Tween OnComplete(Action? action) { _onComplete = action; return this; }

    /// <summary>Runs once when the tween stops for any reason (after OnComplete when it completes).</summary>
    public Tween OnKill(Action? action) { _onKill = action; return this; }

    /// <summary>Holds the tween where it is.</summary>
    public Tween Pause() { IsPaused = true; return this; }
    /// <summary>Resumes a paused tween.</summary>
    public Tween Play() { IsPaused = false; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the end value and runs OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            if (!HasStarted && !Begin()) return;
            if (!Write(true, LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0)) return;
            Finish();
            return;
        }
        Stop();
    }

    /// <summary>Jumps to the end and completes (same as Kill(true)).</summary>
    public void Complete() => Kill(true);

    /// <summary>Reads the start value.</summary>
    protected abstract void Capture();

    /// <summary>Writes the value at linear time <paramref name="t"/> (0..1) of one pass, easing applied by the tween.</summary>
    protected abstract void Apply(float t);

    /// <summary>Writes the exact start (false) or end (true) value.</summary>
    protected abstract void ApplyExact(bool end);

    protected float Eased(float t) => EaseFunctions.Evaluate(Ease == Ease.Unset ? defaultEase : Ease, t, Overshoot);

    /// <summary>Advances by <paramref name="dt"/> seconds; false when the tween is over.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive) return false;
        if (Target is { IsDestroyed: true })
        {
            Stop();
            return false;
        }
        if (IsPaused) return true;
        double step = dt;
        if (_delayElapsed < _delay)
        {
            _delayElapsed += step;
            if (_delayElapsed + Slack < _delay) return true;
            step = Math.Max(0d, _delayElapsed - _delay);
            _delayElapsed = _delay;
        }
        if (!HasStarted && !Begin()) return false;
        _elapsed += step;
        while (_elapsed + Slack >= Duration)
        {
            _completedLoops++;
            bool backwards = LoopType == LoopType.Yoyo && _completedLoops % 2 == 0;
            if ((Loops != -1 && _completedLoops >= Loops) || Duration <= 0f)
            {
                if (!Write(true, backwards)) return false;
                Finish();
                return false;
            }
            _elapsed = Math.Max(0d, _elapsed - Duration);
        }
        float t = (float)(_elapsed / Duration);
        if (LoopType == LoopType.Yoyo && _completedLoops % 2 == 1) t = 1f - t;
        return Write(false, false, t);
    }

    private bool Begin()
    {
        HasStarted = true;
        try { Capture(); }
        catch (Exception e)
        {
            EngineLog.LogWarning($"Tween dropped: its start value could not be read ({e.GetType().Name}: {e.Message}).");
            Stop();
            return false;
        }
        Run(_onStart, "OnStart");
        return IsActive;
    }

    private bool Write(bool exact, bool backwards, float t = 0f)
    {
        try
        {
            if (exact) ApplyExact(!backwards);
            else Apply(t);
        }
        catch (Exception e)
        {
            EngineLog.LogWarning($"Tween dropped: its value could not be set ({e.GetType().Name}: {e.Message}).");
            Stop();
            return false;
        }
        Run(_onUpdate, "OnUpdate");
        return IsActive;
    }

    private void Finish()
    {
        if (!IsActive) return;
        IsActive = false;
        IsComplete = true;
        Run(_onComplete, "OnComplete");
        Run(_onKill, "OnKill");
    }

    private void Stop()
    {
        if (!IsActive) return;
        IsActive = false;
        Run(_onKill, "OnKill");
    }

    private static void Run(Action? action, string what)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception e) { EngineLog.LogException(e, $"Exception in a tween's {what} callback"); }
    }

    // ---- entry points ----

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) => Start(getter, setter, endValue, duration, Interpolators.Float);
    public static Tweener<double> To(Func<double> getter, Action<double> setter, double endValue, float duration) => Start(getter, setter, endValue, duration, Interpolators.Double);
    public static Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) => Start(getter, setter, endValue, duration, Interpolators.Int);
    public static Tweener<uint> To(Func<uint> getter, Action<uint> setter, uint endValue, float duration) => Start(getter, setter, endValue, duration, Interpolators.UInt);
    public static Tweener<long> To(Func<long> getter, Action<long> setter, long endValue, float duration) => Start(getter, setter, endValue, duration, Interpolators.Long);
    public static Tweener<ulong> To(Func<ulong> getter, Action<ulong> setter, ulong endValue, float duration) => Start(getter, setter, endValue, duration, Interpolators.ULong);
    public static Tweener<string> To(Func<string> getter, Action<string> setter, string endValue, float duration) => Start(getter, setter, endValue ?? "", duration, Interpolators.String);
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) => Start(getter, setter, endValue, duration, Interpolators.Vector2);
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) => Start(getter, setter, endValue, duration, Interpolators.Vector3);
    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) => Start(getter, setter, endValue, duration, Interpolators.Vector4);
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) => Start(getter, setter, endValue, duration, Interpolators.Quaternion);
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) => Start(getter, setter, endValue, duration, Interpolators.Color);
    public static Tweener<Rect> To(Func<Rect> getter, Action<Rect> setter, Rect endValue, float duration) => Start(getter, setter, endValue, duration, Interpolators.Rect);

    /// <summary>Animates margins side by side; the setter gets a new offset each step.</summary>
    public static Tweener<RectOffset> To(Func<RectOffset> getter, Action<RectOffset> setter, RectOffset endValue, float duration) =>
        Start(getter, setter, endValue ?? throw new ArgumentNullException(nameof(endValue)), duration, Interpolators.RectOffset);

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds (a tween of nothing that completes then).</summary>
    public static Tween DelayedCall(float delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return TweenManager.Add(new Tweener<float>(static () => 0f, static _ => { }, 0f, delay, Interpolators.Float)).OnComplete(callback);
    }

    /// <summary>Shakes a vector value around its start, ending exactly there (see <see cref="Shaker"/>).</summary>
    public static Tween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        TweenManager.Add(new Shaker(getter, setter, duration, strength, vibrato, randomness, fadeOut));

    private static Tweener<T> Start<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp) =>
        TweenManager.Add(new Tweener<T>(getter, setter, end, duration, lerp));

    /// <summary>Kills every tween of the current engine; returns how many.</summary>
    public static int KillAll(bool complete = false) => TweenManager.KillAll(null, complete);

    /// <summary>Kills the tweens whose target is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(EngineObject target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenManager.KillAll(target, complete);
    }

    /// <summary>Tweens of the current engine that are still active.</summary>
    public static int ActiveCount => TweenManager.ActiveCount;
}
