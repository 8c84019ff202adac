using System.Numerics;
using GameFramework;
using Vantoro.Engine;
using Vantoro.Host;
using Vantoro.Host.Ui.Animation;

namespace VT_Game;

/// <summary>
/// A character sheet of <see cref="hCount"/> columns by <see cref="VCount"/> rows, one action per row (counted from
/// the bottom of the texture), played a row at a time on a UI image (<see cref="ui"/>) or a world sprite renderer.
/// The sheet is cut when the component is created, or at <see cref="Play"/> when a script gave the texture or the
/// counts afterwards.
/// </summary>
public class VTSpriteAnimation : GFMonoBehaviour
{
    public enum Action { Up = 0, Right = 1, Left = 2, Down = 3 }

    /// <summary>The character sheet.</summary>
    public Texture2D? texture;
    /// <summary>Frames per row (columns of the sheet).</summary>
    public int hCount = 4;
    /// <summary>Rows of the sheet, one action each.</summary>
    public int VCount = 4;
    /// <summary>Frames per second at speed 1.</summary>
    public int frame = 10;
    /// <summary>Speed multiplier.</summary>
    public int speed = 1;
    /// <summary>Largest width and height of the UI image; 0 or less: no limit.</summary>
    public int limit;
    /// <summary>UI mode: the image takes each frame's native size.</summary>
    public bool isNative = true;
    /// <summary>True: shown on a UI image; false: on a sprite renderer.</summary>
    public bool ui;
    /// <summary>Restart the row at its end; false: deactivate the object there.</summary>
    public bool loop = true;
    /// <summary>The action played: Up 0, Right 1, Left 2, Down 3.</summary>
    public Action aniTriget = Action.Down;

    [NonSerialized] private bool stop;
    [NonSerialized] private Action lastAniTriget = Action.Down;
    [NonSerialized] private Sprite[] sprites = [];
    [NonSerialized] private Image? image;
    [NonSerialized] private SpriteRenderer? srenderer;
    [NonSerialized] private float lastTime;
    [NonSerialized] private int startC, endC, currentC;
    [NonSerialized] private (Texture2D? Texture, int Columns, int Rows) cut;

    /// <summary>Seconds one row takes.</summary>
    public float onceTime => 1f / frame / speed * hCount;

    private float interval => 1f / frame / speed;

    protected override void Awake()
    {
        if (texture is null) return;
        CutAndShow();
    }

    /// <summary>Sets up the display (UI image or sprite renderer) without a size.</summary>
    public void SetComponent() => SetupDisplay(0, 0);

    /// <summary>Starts the current action's row from its first frame and activates the object.</summary>
    public void Play()
    {
        if (texture is not null && cut != (texture, hCount, VCount)) CutAndShow();
        if (frame <= 0 || speed <= 0)
            Util.LogError($"VTSpriteAnimation '{name}': {frame} frames per second at speed {speed} cannot play; both must be positive, the frame holds");
        ComputeRange(true);
        gameObject.SetActive(true);
    }

    /// <summary>True holds the action's first frame.</summary>
    public void SetStop(bool _flag) => stop = _flag;

    /// <summary>Switches to another action (Up 0, Right 1, Left 2, Down 3) and shows its first frame at once.</summary>
    public void SetAction(int act)
    {
        if ((Action)act == aniTriget) return;
        aniTriget = (Action)act;
        ComputeRange(true);
        ShowFrame(currentC);
    }

    protected override void Update()
    {
        if (sprites.Length == 0) return;
        if (stop)
        {
            // A held action whose row is not in the sheet holds the row actually played.
            int first = (int)aniTriget * hCount;
            ShowFrame(first >= 0 && first < sprites.Length ? first : startC);
            return;
        }
        ComputeRange(false);
        if (frame <= 0 || speed <= 0) return;
        if (Time.time - lastTime <= interval) return;
        lastTime = Time.time;
        currentC++;
        if (currentC >= endC)
        {
            if (!loop)
            {
                gameObject.SetActive(false);
                return;
            }
            currentC = startC;
        }
        ShowFrame(currentC);
    }

    private void CutAndShow()
    {
        cut = (texture, hCount, VCount);
        sprites = CutSheet(texture!, hCount, VCount, name);
        if (sprites.Length == 0) return;
        SetupDisplay(texture!.width / hCount, texture.height / VCount);
        Play();
    }

    /// <summary>The sheet's frames, row by row from the bottom; none (and one log line) when the counts cannot cut it.</summary>
    internal static Sprite[] CutSheet(Texture2D texture, int columns, int rows, string owner)
    {
        if (texture.IsDestroyed) return [];
        if (columns <= 0 || rows <= 0 || texture.width / columns == 0 || texture.height / rows == 0)
        {
            Util.LogError($"VTSpriteAnimation '{owner}': a {texture.width}x{texture.height} sheet cannot be cut into {columns} x {rows} frames");
            return [];
        }
        int w = texture.width / columns, h = texture.height / rows;
        var result = new Sprite[columns * rows];
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < columns; j++)
            {
                int index = i * columns + j;
                var sprite = Sprite.Create(texture, new Rect(j * w, i * h, w, h), new Vector2(0.5f, 0.5f));
                sprite.name = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
                result[index] = sprite;
            }
        return result;
    }

    private void SetupDisplay(int width, int height)
    {
        var first = sprites.Length > 0 ? sprites[0] : null;
        if (!ui)
        {
            if (TryGetComponent<Image>(out var old)) Destroy(old);
            image = null;
            srenderer = GetComponent<SpriteRenderer>() ?? gameObject.AddComponent<SpriteRenderer>();
            srenderer.sprite = first;
            return;
        }
        if (TryGetComponent<SpriteRenderer>(out var renderer)) Destroy(renderer);
        srenderer = null;
        image = GetComponent<Image>() ?? gameObject.AddComponent<Image>();
        image.raycastTarget = false;
        image.sprite = first;
        if (width > 0 && height > 0) SetSize(image, new Vector2(width, height));
    }

    private void ComputeRange(bool force)
    {
        if (!force && aniTriget == lastAniTriget) return;
        lastAniTriget = aniTriget;
        startC = (int)aniTriget * hCount;
        endC = startC + hCount;
        if (startC < 0 || startC >= sprites.Length)
        {
            startC = 0;
            endC = hCount;
        }
        currentC = startC;
    }

    private void ShowFrame(int k)
    {
        if ((uint)k >= (uint)sprites.Length) return;
        if (ui)
        {
            if (image is not { IsDestroyed: false }) SetupDisplay(0, 0);
            image!.sprite = sprites[k];
            if (isNative) image.SnapToSprite();
            ApplyLimit();
        }
        else
        {
            if (srenderer is not { IsDestroyed: false }) SetupDisplay(0, 0);
            srenderer!.sprite = sprites[k];
        }
    }

    private void ApplyLimit()
    {
        if (limit <= 0 || image is null) return;
        var size = image.rectTransform.rect.size;
        if (size.X > limit) size *= limit / size.X;
        if (size.Y > limit) size *= limit / size.Y;
        SetSize(image, size);
    }

    private static void SetSize(Image target, Vector2 size)
    {
        target.rectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, size.X);
        target.rectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, size.Y);
    }
}
