namespace Vantoro.Engine;

/// <summary>
/// Plays named <see cref="AnimationClip"/>s on its scene object, one at a time, advanced by the scaled frame time.
/// A clip that plays once holds its last values and stops; a looping one wraps; a ping-pong one turns at each end.
/// </summary>
public sealed class Animation : Behaviour
{
    private readonly Dictionary<string, AnimationClip> mClips = new(StringComparer.Ordinal);
    private AnimationClip? mPlaying;
    private string? mPlayingName;
    private float mTime;

    /// <summary>The clip <see cref="Play()"/> plays: the first one added unless set.</summary>
    public AnimationClip? clip { get; set; }

    /// <summary>True while a clip plays.</summary>
    public bool isPlaying => mPlaying is not null;

    /// <summary>How many clips the animation holds.</summary>
    public int GetClipCount() => mClips.Count;

    /// <summary>Adds (or replaces) the clip under <paramref name="name"/>.</summary>
    public void AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentException.ThrowIfNullOrEmpty(name);
        mClips[name] = clip;
        this.clip ??= clip;
    }

    /// <summary>Removes the clip of that name, stopping it when it plays.</summary>
    public void RemoveClip(string name)
    {
        if (!mClips.Remove(name, out var removed)) return;
        if (mPlayingName == name) Stop();
        if (clip == removed) clip = null;
    }

    /// <summary>Plays <see cref="clip"/> from its start; false when there is none.</summary>
    public bool Play()
    {
        if (clip is not { IsDestroyed: false } c) return false;
        Begin(c, mClips.FirstOrDefault(p => p.Value == c).Key);
        return true;
    }

    /// <summary>Plays the clip of that name from its start; false (nothing changes) when there is none.</summary>
    public bool Play(string name)
    {
        if (!mClips.TryGetValue(name, out var c) || c.IsDestroyed) return false;
        Begin(c, name);
        return true;
    }

    /// <summary>True while the clip of that name plays.</summary>
    public bool IsPlaying(string name) => mPlaying is not null && mPlayingName == name;

    /// <summary>Stops where it is; the properties keep their values.</summary>
    public void Stop()
    {
        mPlaying = null;
        mPlayingName = null;
    }

    private void Begin(AnimationClip c, string? name)
    {
        mPlaying = c;
        mPlayingName = name;
        mTime = 0f;
        c.Sample(gameObject, 0f);
    }

    protected override void Update()
    {
        if (mPlaying is not { } c) return;
        if (c.IsDestroyed)
        {
            Stop();
            return;
        }
        mTime += Time.deltaTime;
        float length = c.length;
        if (c.wrapMode == WrapMode.Once || length <= 0f)
        {
            c.Sample(gameObject, Math.Min(mTime, length));
            if (mTime >= length) Stop();
            return;
        }
        float cycle = c.wrapMode == WrapMode.PingPong ? 2f * length : length;
        float at = mTime % cycle;
        c.Sample(gameObject, at > length ? cycle - at : at);
    }
}
