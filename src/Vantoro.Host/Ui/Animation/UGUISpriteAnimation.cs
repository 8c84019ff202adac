using Vantoro.Engine;

namespace Vantoro.Host.Ui.Animation;

/// <summary>
/// Flips the image of its object through <see cref="SpriteFrames"/> at <see cref="FPS"/>, forwards or backwards,
/// stopping at either end or wrapping around with <see cref="Loop"/>; each frame is shown at its native size.
/// </summary>
public class UGUISpriteAnimation : Behaviour
{
    [NonSerialized] public Image? ImageSource;
    [NonSerialized] private int mCurFrame;
    [NonSerialized] private float mDelta;

    public List<Sprite> SpriteFrames = new();
    public float FPS = 5;
    public bool IsPlaying;
    public bool Foward = true;
    public bool AutoPlay;
    public bool Loop;

    public int FrameCount => SpriteFrames?.Count ?? 0;

    /// <summary>The index of the frame shown.</summary>
    public int CurrentFrame => mCurFrame;

    protected override void Awake() => ImageSource = GetComponent<Image>();

    protected override void OnEnable()
    {
        if (AutoPlay) IsPlaying = Foward = true;
        else IsPlaying = false;
    }

    public void Play()
    {
        IsPlaying = true;
        Foward = true;
    }

    public void PlayReverse()
    {
        IsPlaying = true;
        Foward = false;
    }

    public void Pause() => IsPlaying = false;

    public void Resume() => IsPlaying = true;

    public void Stop()
    {
        mCurFrame = 0;
        SetSprite(0);
        IsPlaying = false;
    }

    public void Rewind()
    {
        mCurFrame = 0;
        SetSprite(0);
        Play();
    }

    /// <summary>Shows frame <paramref name="index"/> at its native size; an index outside the list, or a missing sprite, changes nothing.</summary>
    public void SetSprite(int index)
    {
        if (ImageSource is not { IsDestroyed: false } image || (uint)index >= (uint)FrameCount || SpriteFrames[index] is not { IsDestroyed: false } sprite) return;
        image.sprite = sprite;
        image.SnapToSprite();
    }

    protected override void Update()
    {
        if (!IsPlaying || FrameCount == 0 || !(FPS > 0)) return;
        mDelta += Time.deltaTime;
        if (!(mDelta > 1f / FPS)) return;
        mCurFrame += Foward ? 1 : -1;
        mDelta = 0;
        if (mCurFrame >= FrameCount)
        {
            if (!Loop) { IsPlaying = false; return; }
            mCurFrame = 0;
        }
        if (mCurFrame < 0)
        {
            if (!Loop) { IsPlaying = false; return; }
            mCurFrame = FrameCount - 1;
        }
        SetSprite(mCurFrame);
    }
}
