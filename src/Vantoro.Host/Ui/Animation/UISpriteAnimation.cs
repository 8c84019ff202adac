using Vantoro.Engine;
using Vantoro.Host.LuaHost;

namespace Vantoro.Host.Ui.Animation;

/// <summary>
/// Plays an array of sprites on the image of its object, once (then <see cref="onComplete"/>) or looping, resizing the
/// image to each sprite when <see cref="isSnap"/>. No sprites, or a rate that is not positive, shows nothing new.
/// </summary>
public class UISpriteAnimation : Behaviour
{
    [SerializeField] private Sprite[]? m_Sprites;
    [SerializeField] private int m_FPS = 8;
    [SerializeField] private bool m_IsPlay = true;
    [SerializeField] private bool m_IsLoop = true;
    [SerializeField] private bool m_IsSnap = true;

    /// <summary>Called when a run that does not loop ends.</summary>
    [NonSerialized] public System.Action? onComplete;

    [NonSerialized] private float m_DeltaTime;
    [NonSerialized] private float m_FStep;
    [NonSerialized] private int m_Index;
    [NonSerialized] private Image? m_Image;

    /// <summary>The frames; setting them shows frame 0.</summary>
    public Sprite[]? sprites { get => m_Sprites; set { m_Sprites = value; RebuildSprite(); } }

    /// <summary>Frames per second.</summary>
    public int fps { get => m_FPS; set { m_FPS = value; m_FStep = 1f / value; } }

    /// <summary>Whether frames advance.</summary>
    public bool isPlay { get => m_IsPlay; set => m_IsPlay = value; }

    /// <summary>Restart after the last frame.</summary>
    public bool isLoop { get => m_IsLoop; set => m_IsLoop = value; }

    /// <summary>The image takes each frame's native size.</summary>
    public bool isSnap { get => m_IsSnap; set => m_IsSnap = value; }

    /// <summary>Seconds one run takes.</summary>
    public float Length => (m_Sprites?.Length ?? 0) * (1f / m_FPS);

    protected override void Start() => RebuildAll();

    /// <summary>Recomputes the frame interval from the rate.</summary>
    public void RebuildData() => m_FStep = 1f / m_FPS;

    /// <summary>Finds the image of the object and shows frame 0.</summary>
    public void RebuildSprite()
    {
        if (m_Image is not { IsDestroyed: false }) m_Image = GetComponent<Image>();
        if (m_Sprites is { Length: > 0 }) ShowFrame(0);
    }

    /// <summary>RebuildData, then RebuildSprite.</summary>
    public void RebuildAll()
    {
        RebuildData();
        RebuildSprite();
    }

    /// <summary>Replaces the frames and shows frame 0.</summary>
    public void SetSprites(Sprite[]? sprites)
    {
        m_Sprites = sprites;
        m_FStep = 1f / m_FPS;
        RebuildSprite();
    }

    /// <summary>Plays again from the start; the next frame step shows frame 1.</summary>
    public void Play()
    {
        m_IsPlay = true;
        m_Index = 0;
    }

    /// <summary>Holds the frame shown.</summary>
    public void Stop() => m_IsPlay = false;

    protected override void Update()
    {
        if (m_Sprites is not { Length: > 0 } frames || m_FPS <= 0 || !m_IsPlay) return;
        m_DeltaTime += Time.deltaTime;
        if (m_DeltaTime < m_FStep) return;
        m_DeltaTime -= m_FStep;
        m_Index++;
        if (m_Index < frames.Length)
        {
            ShowFrame(m_Index);
            return;
        }
        m_Index = 0;
        m_IsPlay = m_IsLoop;
        if (m_IsLoop) ShowFrame(0);
        else onComplete?.Invoke();
    }

    // A missing or destroyed sprite in the array keeps the previous frame shown.
    private void ShowFrame(int i)
    {
        if (m_Image is not { IsDestroyed: false } image || m_Sprites![i] is not { IsDestroyed: false } sprite) return;
        image.sprite = sprite;
        if (m_IsSnap) image.SnapToSprite();
    }

    protected override void OnDestroy() => LuaCallbacks.Release(ref onComplete);
}
