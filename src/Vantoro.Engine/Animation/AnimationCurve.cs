namespace Vantoro.Engine;

/// <summary>A value over time through keys, linear between them and held before the first and after the last.</summary>
public sealed class AnimationCurve
{
    private readonly List<(float Time, float Value)> mKeys = [];

    /// <summary>How many keys the curve has.</summary>
    public int length => mKeys.Count;

    /// <summary>The time of the last key (0 without keys).</summary>
    public float duration => mKeys.Count == 0 ? 0f : mKeys[^1].Time;

    /// <summary>Adds a key, kept in time order; a key at the time of another replaces it. A time that is no finite number is refused.</summary>
    public void AddKey(float time, float value)
    {
        if (!float.IsFinite(time) || !float.IsFinite(value)) throw new ArgumentException($"a key needs finite numbers, got time {time} and value {value}");
        int i = mKeys.FindIndex(k => k.Time >= time);
        if (i < 0) mKeys.Add((time, value));
        else if (mKeys[i].Time == time) mKeys[i] = (time, value);
        else mKeys.Insert(i, (time, value));
    }

    /// <summary>The value at <paramref name="time"/> (0 without keys).</summary>
    public float Evaluate(float time)
    {
        if (mKeys.Count == 0) return 0f;
        if (time <= mKeys[0].Time) return mKeys[0].Value;
        for (int i = 1; i < mKeys.Count; i++)
        {
            var (t1, v1) = mKeys[i];
            if (time > t1) continue;
            var (t0, v0) = mKeys[i - 1];
            return v0 + (v1 - v0) * (time - t0) / (t1 - t0);
        }
        return mKeys[^1].Value;
    }
}
