using System.Numerics;

namespace Vantoro.Engine;

/// <summary>Draws a texture (or a plain colour without one) over the rectangle, showing the part <see cref="uvRect"/> of it.</summary>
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

    /// <summary>The part of the texture shown, in texture coordinates (0..1).</summary>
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
}
