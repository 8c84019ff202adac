using System.Numerics;

namespace Vantoro.Platform.Tweening;

/// <summary>
/// Shakes a vector around its start value: <paramref name="vibrato"/> swings per second, alternating sides, each axis
/// up to its <c>strength</c>, shortened at random by up to <c>randomness</c>/180 of it, and with <c>fadeOut</c> shrinking
/// linearly to nothing; it ends exactly at the start value. The easing does not apply.
/// </summary>
public sealed class Shaker : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _strength;
    private readonly int _vibrato;
    private readonly float _randomness;
    private readonly bool _fadeOut;
    private Vector3[] _points = [];
    private Vector3 _start;

    internal Shaker(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut) : base(duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        if (vibrato < 1) throw new ArgumentOutOfRangeException(nameof(vibrato), "A shake needs at least one vibration per second.");
        _strength = strength;
        _vibrato = vibrato;
        _randomness = Math.Clamp(randomness / 180f, 0f, 1f);
        _fadeOut = fadeOut;
    }

    protected override void Capture()
    {
        _start = _getter();
        int n = Math.Max(2, (int)MathF.Round(_vibrato * Duration));
        _points = new Vector3[n + 1];
        var random = new Random();
        for (int k = 1; k < n; k++)
        {
            float fade = _fadeOut ? 1f - (float)k / n : 1f;
            float side = k % 2 == 1 ? 1f : -1f;
            _points[k] = new Vector3(
                side * _strength.X * fade * (1f - _randomness * random.NextSingle()),
                side * _strength.Y * fade * (1f - _randomness * random.NextSingle()),
                side * _strength.Z * fade * (1f - _randomness * random.NextSingle()));
        }
    }

    protected override void Apply(float t)
    {
        int segments = _points.Length - 1;
        float s = Math.Clamp(t, 0f, 1f) * segments;
        int k = Math.Min((int)s, segments - 1);
        _setter(_start + Vector3.Lerp(_points[k], _points[k + 1], s - k));
    }

    protected override void ApplyExact(bool end) => _setter(_start);
}
