using System.Numerics;

namespace Vantoro.Engine;

/// <summary>
/// Draws a string with a font: size (by the em), colour, alignment, wrapping, line spacing and rich-text tags
/// (&lt;color=#rrggbb&gt;, &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt;). Its mesh has four vertices per character of the drawn
/// string, tag characters included (they get zero-area quads). Glyph metrics come from
/// <see cref="FontMetrics.Current"/> at the size the text covers on screen (font size × the scale of the canvas and
/// every parent), so the renderer draws glyphs rasterised at their final size; the mesh rebuilds when that scale
/// changes. A glyph the font lacks is drawn as the backend's replacement box.
/// </summary>
public class Text : Graphic
{
    protected string m_Text = "";
    private Font? _font;
    private int _fontSize = 14;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    private float _lineSpacing = 1f;
    private bool _supportRichText = true;
    [NonSerialized] private int _builtMetricsVersion;
    [NonSerialized] private float _builtScale = 1f;

    /// <summary>The text shown.</summary>
    [SerializeField]
    public virtual string text
    {
        get => m_Text;
        set
        {
            value ??= "";
            if (m_Text == value) return;
            m_Text = value;
            SetLayoutDirty();
            SetVerticesDirty();
        }
    }

    /// <summary>The font file; null draws with the renderer's default font.</summary>
    [SerializeField]
    public Font? font { get => _font; set { if (_font == value) return; _font = value; SetAllDirty(); } }

    /// <summary>Size in canvas units (at least 0; 0 draws nothing).</summary>
    [SerializeField]
    public int fontSize { get => _fontSize; set { var v = Math.Max(0, value); if (_fontSize == v) return; _fontSize = v; SetAllDirty(); } }

    /// <summary>Where the text sits in its rectangle (a TextAnchor number).</summary>
    [SerializeField]
    public TextAnchor alignment { get => _alignment; set { if (_alignment == value) return; _alignment = value; SetVerticesDirty(); } }

    /// <summary>Wrap 0 (lines break at the rectangle's width) or Overflow 1.</summary>
    [SerializeField]
    public HorizontalWrapMode horizontalOverflow { get => _horizontalOverflow; set { if (_horizontalOverflow == value) return; _horizontalOverflow = value; SetAllDirty(); } }

    /// <summary>Truncate 0 (lines below the rectangle are dropped) or Overflow 1.</summary>
    [SerializeField]
    public VerticalWrapMode verticalOverflow { get => _verticalOverflow; set { if (_verticalOverflow == value) return; _verticalOverflow = value; SetAllDirty(); } }

    /// <summary>Multiplier of the font's line height between baselines.</summary>
    [SerializeField]
    public float lineSpacing { get => _lineSpacing; set { if (_lineSpacing == value) return; _lineSpacing = value; SetAllDirty(); } }

    /// <summary>Whether markup tags in the text are applied.</summary>
    [SerializeField]
    public bool supportRichText { get => _supportRichText; set { if (_supportRichText == value) return; _supportRichText = value; SetAllDirty(); } }

    /// <summary>Width of the longest line of the text without wrapping.</summary>
    public float preferredWidth => TextLayout.Measure(m_Text, Settings()).X;

    /// <summary>Height of the text wrapped at the rectangle's current width.</summary>
    public float preferredHeight => TextLayout.Measure(m_Text, Settings()).Y;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        _builtMetricsVersion = FontMetrics.Version;
        _builtScale = PixelScale();
        TextLayout.Build(vh, m_Text, Settings() with { pixelScale = _builtScale });
    }

    // Measures stay in canvas units whatever the screen: they are laid out at scale 1.
    private TextSettings Settings() =>
        new(_font, _fontSize, rectTransform.rect, _alignment, _horizontalOverflow, _verticalOverflow, _lineSpacing, _supportRichText, color);

    /// <summary>Device pixels per canvas unit of this text: the vertical scale of its transform to the screen.</summary>
    private float PixelScale()
    {
        var m = transform.localToWorldMatrix;
        float scale = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        return float.IsFinite(scale) && scale > 1e-3f && scale < 1e3f ? scale : 1f;
    }

    internal override bool NeedsRebuild(Rect currentRect) =>
        base.NeedsRebuild(currentRect) || _builtMetricsVersion != FontMetrics.Version || MathF.Abs(PixelScale() - _builtScale) > 1e-4f * _builtScale;

    internal override bool SnapsToPixels => true;

    internal override void GetBatchKey(out DrawBatchKind kind, out Texture2D? texture, out Font? font, out int fontSize)
    {
        kind = DrawBatchKind.Text;
        texture = null;
        font = _font is { IsDestroyed: false } f ? f : null;
        fontSize = Math.Max(1, (int)MathF.Round(_fontSize * _builtScale));
    }
}
