using System.Numerics;
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.Widgets;

/// <summary>
/// A scratch card over a UI image: while the pointer is held on it, a round brush under the pointer makes the
/// pixels of a private copy of the picture transparent. When the cleared share of the measured region (the
/// picture less <see cref="padding"/>) reaches <see cref="percent"/>, <see cref="onFinish"/> runs once and the card
/// stops until <see cref="Reset"/>. The image's local origin is its centre, one local unit per texture pixel.
/// </summary>
public class ScrapeImage : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public RectOffset padding = new();
    public int radius = 10;
    public float percent = 1f;
    [NonSerialized] public LuaFunction? onStart;
    [NonSerialized] public LuaFunction? onFinish;
    [NonSerialized] private Image? mImage;
    [NonSerialized] private Transform? mTransform;
    [NonSerialized] private Sprite? mSprite;
    [NonSerialized] private Texture2D? mTexture;
    [NonSerialized] private Rect mInteraction;
    [NonSerialized] private int mTotalPixels;
    [NonSerialized] private int mChangePixels;
    [NonSerialized] private bool mIsDown;
    [NonSerialized] private bool _warnedRadius;

    /// <summary>The picture being scratched (a copy of the source), or null before the card started.</summary>
    public Texture2D? WorkingTexture => mTexture;

    /// <summary>The measured region in texture pixels (rows count up from the bottom).</summary>
    public Rect Interaction => mInteraction;

    public int TotalPixels => mTotalPixels;
    public int ChangedPixels => mChangePixels;
    public bool IsDown => mIsDown;

    protected override void Start()
    {
        mImage = GetComponent<Image>();
        mTransform = transform;
        mSprite = mImage?.sprite;
        mInteraction = default;
        if (mSprite is null) EngineLog.LogWarning($"ScrapeImage '{name}' has no image with a sprite to scratch.");
        Reset();
    }

    /// <summary>Puts the untouched picture back (a fresh copy) and makes the card ready again.</summary>
    public void Reset()
    {
        if (mSprite is null) return;
        var source = mSprite.texture;
        if (source is null || source.IsDestroyed)
        {
            EngineLog.LogError($"ScrapeImage '{name}': the picture of sprite '{mSprite.name}' cannot be read, so the card cannot be scratched.");
            return;
        }
        var copy = new Texture2D(source.width, source.height) { name = source.name + " (scratched)" };
        source.GetRawTextureData().CopyTo(copy.GetRawTextureData(), 0);
        copy.Apply();
        mTexture = copy;
        if (mImage is not null) mImage.sprite = Sprite.Create(copy, mSprite.rect, mSprite.normalizedPivot, mSprite.pixelsPerUnit, mSprite.border);
        mChangePixels = 0;
        mInteraction = new Rect(padding.left, padding.top,
            Math.Max(0, copy.width - padding.left - padding.right), Math.Max(0, copy.height - padding.top - padding.bottom));
        mTotalPixels = (int)(mInteraction.width * mInteraction.height);
        if (mTotalPixels == 0) EngineLog.LogWarning($"ScrapeImage '{name}': its padding leaves no region to measure, so the card never completes.");
        percent = Math.Min(1f, percent);
        enabled = true;
        mIsDown = false;
    }

    public void OnPointerDown(PointerEventData? eventData)
    {
        mIsDown = true;
        if (onStart is { IsAlive: true } f) f.Call();
    }

    public void OnPointerUp(PointerEventData? eventData) => mIsDown = false;

    protected override void Update()
    {
        if (!mIsDown || mTexture is null || mTransform is null) return;
        var local = mTransform.InverseTransformPoint(Input.mousePosition);
        float x = local.X + mTexture.width / 2f, y = local.Y + mTexture.height / 2f;
        if (!float.IsFinite(x) || !float.IsFinite(y)) return;
        Scratch((int)Math.Clamp(x, int.MinValue / 2, int.MaxValue / 2), (int)Math.Clamp(y, int.MinValue / 2, int.MaxValue / 2));
    }

    /// <summary>
    /// One frame's brush at texture pixel (<paramref name="x"/>, <paramref name="y"/>): the disc of offsets −r..r−1
    /// within distance r turns transparent; newly cleared pixels count when the centre lies in the measured region.
    /// Then one upload and the completion check.
    /// </summary>
    public void Scratch(int x, int y)
    {
        if (mTexture is not { } texture) return;
        int r = radius;
        if (r <= 0 && !_warnedRadius)
        {
            _warnedRadius = true;
            EngineLog.LogWarning($"ScrapeImage '{name}': a brush radius of {r} clears nothing.");
        }
        int w = texture.width, h = texture.height;
        bool counts = IsPointInRect(x, y, mInteraction);
        var pixels = texture.GetRawTextureData();
        long rr = (long)r * r;
        // Only offsets that land inside the texture are visited, so a brush larger than the picture costs the picture.
        long dyFrom = Math.Max(-(long)r, -(long)y), dyTo = Math.Min((long)r - 1, (long)h - 1 - y);
        long dxFrom = Math.Max(-(long)r, -(long)x), dxTo = Math.Min((long)r - 1, (long)w - 1 - x);
        int changed = 0;
        for (long dy = dyFrom; dy <= dyTo; dy++)
        {
            int row = (int)(y + dy);
            long rowBase = (long)row * w;
            for (long dx = dxFrom; dx <= dxTo; dx++)
            {
                if (dx * dx + dy * dy > rr) continue;
                long alpha = (rowBase + x + dx) * 4 + 3;
                if (pixels[alpha] == 0) continue;
                pixels[alpha] = 0;
                changed++;
            }
        }
        if (counts) mChangePixels += changed;
        texture.Apply();
        if (mTotalPixels > 0 && percent <= (float)mChangePixels / mTotalPixels && onFinish is { IsAlive: true } finish)
        {
            finish.Call();
            enabled = false;
        }
    }

    private static bool IsPointInRect(float x, float y, Rect rect) =>
        rect.x <= x && x <= rect.x + rect.width && rect.y <= y && y <= rect.y + rect.height;

    protected override void OnDestroy()
    {
        onStart?.Dispose();
        onFinish?.Dispose();
        onStart = onFinish = null;
    }
}
