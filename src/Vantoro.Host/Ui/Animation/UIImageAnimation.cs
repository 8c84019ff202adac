using Vantoro.Engine;
using Vantoro.Host.LuaHost;

namespace Vantoro.Host.Ui.Animation;

/// <summary>
/// Plays one row (<see cref="dir"/>, counted from the bottom) of a sprite sheet on the raw image of its object by
/// moving the shown texture rectangle: <see cref="times"/> passes (0 plays one, negative plays forever), then
/// <see cref="onComplete"/>. Counts or a rate that are not positive stop the frames (one log line).
/// </summary>
public class UIImageAnimation : Behaviour
{
    [SerializeField] private Texture2D? m_Texture;
    [SerializeField] private int m_HCount = 1;
    [SerializeField] private int m_VCount = 1;
    [SerializeField] private int m_FPS = 8;
    [SerializeField] private int m_Direction;
    [SerializeField] private int m_Loop = -1;
    [SerializeField] private bool m_IsPlay = true;

    /// <summary>Called when the last pass ends.</summary>
    [NonSerialized] public System.Action? onComplete;

    [NonSerialized] private float m_DeltaTime;
    [NonSerialized] private float m_HStep, m_VStep, m_FStep;
    [NonSerialized] private int m_Index;
    [NonSerialized] private RawImage? m_Image;
    [NonSerialized] private Rect m_UVRect;

    /// <summary>The sheet; setting it rebuilds the texture.</summary>
    public Texture2D? texture { get => m_Texture; set { m_Texture = value; RebuildTexture(); } }

    /// <summary>Frames per row; setting it rebuilds everything.</summary>
    public int hCount { get => m_HCount; set { m_HCount = value; RebuildAll(); } }

    /// <summary>Rows of the sheet; setting it rebuilds everything.</summary>
    public int vCount { get => m_VCount; set { m_VCount = value; RebuildAll(); } }

    /// <summary>Frames per second.</summary>
    public int fps { get => m_FPS; set { m_FPS = value; RebuildData(); } }

    /// <summary>The row played, counted from the bottom of the sheet.</summary>
    public int dir { get => m_Direction; set { m_Direction = value; RebuildRect(); } }

    /// <summary>Passes still to play; negative plays forever.</summary>
    public int times { get => m_Loop; set => m_Loop = value; }

    /// <summary>Whether frames advance.</summary>
    public bool isPlay { get => m_IsPlay; set => m_IsPlay = value; }

    /// <summary>Seconds per pass.</summary>
    public float Length => 1f / m_FPS * m_HCount;

    private bool CountsValid => m_HCount > 0 && m_VCount > 0;

    protected override void Start() => RebuildAll();

    /// <summary>Recomputes the frame size and interval from the counts and the rate.</summary>
    public void RebuildData()
    {
        m_HStep = 1f / m_HCount;
        m_VStep = 1f / m_VCount;
        m_FStep = 1f / m_FPS;
        if (!CountsValid || m_FPS <= 0)
            Util.LogError($"UIImageAnimation '{name}': {m_HCount} x {m_VCount} frames at {m_FPS} fps cannot play; counts and rate must be positive");
    }

    /// <summary>Shows the first frame of the row dir.</summary>
    public void RebuildRect()
    {
        if (!FetchDisplay() || !CountsValid) return;
        m_Index = 0;
        m_DeltaTime = 0;
        m_UVRect = new Rect(m_HStep * m_Index, m_VStep * m_Direction, m_HStep, m_VStep);
        m_Image!.uvRect = m_UVRect;
    }

    /// <summary>Gives the raw image the sheet, sized to one frame, and shows frame 0.</summary>
    public void RebuildTexture()
    {
        if (!FetchDisplay()) return;
        m_Image!.texture = m_Texture;
        if (m_Texture is null || !CountsValid) return;
        m_Image.rectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, m_Texture.width / m_HCount);
        m_Image.rectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, m_Texture.height / m_VCount);
        m_Index = 0;
        ShowFrame(0);
    }

    /// <summary>RebuildData, RebuildRect and RebuildTexture in turn.</summary>
    public void RebuildAll()
    {
        RebuildData();
        RebuildRect();
        RebuildTexture();
    }

    /// <summary>Plays again from the row's start; the next frame step shows frame 1.</summary>
    public void Play()
    {
        m_IsPlay = true;
        m_Index = 0;
    }

    /// <summary>Holds the frame shown.</summary>
    public void Stop() => m_IsPlay = false;

    protected override void Update()
    {
        if (m_Texture is null || m_FPS <= 0 || !m_IsPlay || !CountsValid) return;
        m_DeltaTime += Time.deltaTime;
        if (m_DeltaTime < m_FStep) return;
        m_DeltaTime -= m_FStep;
        m_Index++;
        if (m_Index < m_HCount)
        {
            ShowFrame(m_Index);
            return;
        }
        if (m_Loop > 0) m_Loop--;
        if (m_Loop != 0)
        {
            m_Index = 0;
            ShowFrame(0);
            return;
        }
        m_IsPlay = false;
        onComplete?.Invoke();
    }

    private bool FetchDisplay()
    {
        if (m_Image is { IsDestroyed: false }) return true;
        m_Image = GetComponent<RawImage>();
        if (m_Image is null) return false;
        m_UVRect = m_Image.uvRect;
        return true;
    }

    private void ShowFrame(int i)
    {
        if (!FetchDisplay()) return;
        m_UVRect = m_UVRect with { x = m_HStep * i };
        m_Image!.uvRect = m_UVRect;
    }

    protected override void OnDestroy() => LuaCallbacks.Release(ref onComplete);
}
