using System.Numerics;

namespace Vantoro.Engine;

/// <summary>
/// Draws a texture (or a plain colour without one) over the rectangle, showing the part <see cref="uvRect"/> of it;
/// a uv rectangle reaching outside 0..1 repeats the texture (a 3 × 2 rectangle tiles it three times across, twice up).
/// </summary>
public class RawImage : Graphic
{
    private Texture2D? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    [SerializeField]
    public Texture2D? texture
    {
        get => _texture;
        set { if (_texture == value) return; _texture = value; SetMaterialDirty(); SetVerticesDirty(); }
    }

    /// <summary>The part of the texture shown, in texture coordinates (0..1 is the whole texture; beyond repeats it).</summary>
    [SerializeField]
    public Rect uvRect
    {
        get => _uvRect;
        set { if (_uvRect == value) return; _uvRect = value; SetVerticesDirty(); }
    }

    public override Texture2D? mainTexture => _texture is { IsDestroyed: false } t ? t : null;

    /// <summary>Resizes the rectangle to the shown part of the texture in pixels; nothing without a texture.</summary>
    public void SetNativeSize()
    {
        if (mainTexture is not { } t) return;
        rectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, MathF.Round(t.width * _uvRect.width));
        rectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, MathF.Round(t.height * _uvRect.height));
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = rectTransform.rect;
        vh.AddRect(new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMax),
            new Vector2(_uvRect.xMin, _uvRect.yMin), new Vector2(_uvRect.xMax, _uvRect.yMax), color);
    }

    internal override void GetBatchKey(out DrawBatchKind kind, out Texture2D? texture, out Font? font, out int fontSize)
    {
        base.GetBatchKey(out kind, out texture, out font, out fontSize);
        bool inside = _uvRect.xMin >= 0f && _uvRect.yMin >= 0f && _uvRect.xMax <= 1f && _uvRect.yMax <= 1f;
        if (kind == DrawBatchKind.Texture && !inside) kind = DrawBatchKind.TiledTexture;
    }
}
