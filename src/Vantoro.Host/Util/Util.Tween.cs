using System.Numerics;
using Vantoro.Engine;
using Vantoro.Lua;
using Vantoro.Platform.Tweening;

namespace Vantoro.Host;

/// <summary>
/// The animation half of the utility library: one call builds and starts one tween of a value of a scene object.
/// The start value is read when the tween starts; a tween whose object is destroyed, or whose component is
/// missing when it starts, is dropped by the tweening library without completing.
/// </summary>
public partial class Util
{
    public const float ShakeStrength = 20f;
    public const int ShakeVibrato = 100;
    public const float ShakeRandomness = 20f;

    /// <summary>Fades the object's canvas group to <paramref name="_a"/>, linear, then calls <paramref name="_end"/>.</summary>
    public static void ChangeAlpha(GameObject _go, float _a, float _time, LuaFunction? _end)
    {
        var go = Required(_go, nameof(_go));
        Tween.To(() => Needed<CanvasGroup>(go, nameof(ChangeAlpha)).alpha, a => Needed<CanvasGroup>(go, nameof(ChangeAlpha)).alpha = a, _a, _time)
            .SetEase(Ease.Linear).SetTarget(go).OnComplete(Completion(_end));
    }

    /// <summary>Fades the alpha of the object's image or text (out-quad), keeping whatever red, green and blue it has at each step.</summary>
    public static void AlphaTo(GameObject _go, float _x, float _time)
    {
        var go = Required(_go, nameof(_go));
        Tween.To(() => Needed<Graphic>(go, nameof(AlphaTo)).color.a, a =>
        {
            var graphic = Needed<Graphic>(go, nameof(AlphaTo));
            var c = graphic.color;
            graphic.color = new Color(c.r, c.g, c.b, a);
        }, _x, _time).SetTarget(go);
    }

    /// <summary>Moves the local position, linear, and calls <paramref name="_end"/> on arrival; the tween is returned for the scripts.</summary>
    public static Tween MoveTo(GameObject _go, float _x, float _y, float _z, float _time, LuaFunction? _end)
    {
        var t = Required(_go, nameof(_go)).transform;
        return Tween.To(() => t.localPosition, v => t.localPosition = v, new Vector3(_x, _y, _z), _time)
            .SetEase(Ease.Linear).SetTarget(_go).OnComplete(Completion(_end));
    }

    /// <summary>Moves the world position with the easing of code <paramref name="_e"/> (0 = the library's default).</summary>
    public static void MoveToWorld(GameObject _go, float _x, float _y, float _z, float _time, int _e)
    {
        var t = Required(_go, nameof(_go)).transform;
        if (!Enum.IsDefined((Ease)_e)) throw new ArgumentOutOfRangeException(nameof(_e), _e, "Unknown easing code (0 to 35).");
        Tween.To(() => t.position, v => t.position = v, new Vector3(_x, _y, _z), _time).SetEase((Ease)_e).SetTarget(_go);
    }

    /// <summary>Moves the object, linear, to where the target is now at <paramref name="_speed"/> units per second; gives the time it takes (0 for a null object).</summary>
    public static float MoveToBySpeed(GameObject? _go, GameObject? _target, float _speed)
    {
        if (_go is null || _target is null) return 0f;
        if (!(_speed > 0f)) throw new ArgumentOutOfRangeException(nameof(_speed), _speed, "MoveToBySpeed needs a speed greater than 0.");
        var t = _go.transform;
        var end = _target.transform.position;
        float duration = Vector3.Distance(t.position, end) / _speed;
        if (duration > 0f) Tween.To(() => t.position, v => t.position = v, end, duration).SetEase(Ease.Linear).SetTarget(_go);
        return duration;
    }

    /// <summary>Scales the object to the local scale over _time seconds, then calls _end.</summary>
    public static void ScaleTo(GameObject _go, float _x, float _y, float _z, float _time, LuaFunction? _end)
    {
        var t = Required(_go, nameof(_go)).transform;
        Tween.To(() => t.localScale, v => t.localScale = v, new Vector3(_x, _y, _z), _time)
            .SetEase(Ease.Linear).SetTarget(_go).OnComplete(Completion(_end));
    }

    /// <summary>Turns the local Euler angles as plain numbers (no shortest path: 350 to 10 turns back through 180).</summary>
    public static void RotateTo(GameObject _go, float _x, float _y, float _z, float _time)
    {
        var t = Required(_go, nameof(_go)).transform;
        Tween.To(() => t.localEulerAngles, v => t.localEulerAngles = v, new Vector3(_x, _y, _z), _time).SetEase(Ease.Linear).SetTarget(_go);
    }

    /// <summary>Turns the canvas's own sorting on at once, then moves its sorting order to <paramref name="_x"/>, linear.</summary>
    public static void SortingOrderTo(GameObject _go, int _x, float _time)
    {
        var go = Required(_go, nameof(_go));
        var canvas = go.GetComponent<Canvas>() ?? throw new InvalidOperationException($"SortingOrderTo: '{go.name}' has no Canvas.");
        canvas.overrideSorting = true;
        Tween.To(() => canvas.sortingOrder, v => canvas.sortingOrder = v, _x, _time).SetEase(Ease.Linear).SetTarget(canvas);
    }

    /// <summary>Moves an integer the script exposes through a getter and a setter to <paramref name="_end"/>, linear.</summary>
    public static void MoveToNumber(LuaFunction _get, LuaFunction _set, int _end, float _time)
    {
        Required(_get, nameof(_get));
        Required(_set, nameof(_set));
        Tween.To(() => Alive(_get).Invoke<int>(), v => Alive(_set).Call(v), _end, _time).SetEase(Ease.Linear);
    }

    /// <summary>Shakes the local rotation for <paramref name="_time"/> seconds, fading out and ending where it began.</summary>
    public static void FastShake(GameObject _go, float _time)
    {
        var t = Required(_go, nameof(_go)).transform;
        Tween.Shake(() => t.localEulerAngles, v => t.localEulerAngles = v, _time, new Vector3(ShakeStrength), ShakeVibrato, ShakeRandomness, true)
            .SetTarget(_go);
    }

    private static T Needed<T>(GameObject go, string helper) where T : class =>
        go.GetComponent<T>() ?? throw new InvalidOperationException($"{helper}: '{go.name}' has no {typeof(T).Name}.");

    private static LuaFunction Alive(LuaFunction f) => f.IsAlive ? f : throw new ObjectDisposedException(nameof(LuaFunction), "its Lua state was closed");

    private static Action? Completion(LuaFunction? end) => end is null ? null : () =>
    {
        if (end.IsAlive) end.Call();
    };
}
