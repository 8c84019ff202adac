using System.Numerics;

namespace Vantoro.Engine;

/// <summary>
/// Lays text out in a rectangle and emits four vertices per character of the string, in string order: glyph
/// quads for visible characters, zero-area quads (no triangles) at the pen for white space, line breaks and tag
/// characters. Characters on lines cut off by truncation get no vertices. Main thread only (shared scratch buffers).
/// </summary>
internal static class TextLayout
{
    private const byte Tag = 1, Italic = 2, Blank = 4, Trail = 8, NewLine = 16, Wide = 32;

    private static float[] s_x = new float[64];
    private static float[] s_advance = new float[64];
    private static int[] s_line = new int[64];
    private static byte[] s_flags = new byte[64];
    private static Color[] s_color = new Color[64];
    private static GlyphMetrics[] s_glyph = new GlyphMetrics[64];
    private static float[] s_lineWidth = new float[8];
    private static readonly List<Color> s_colorStack = new();

    /// <summary>Width of the longest line without wrapping, and the height of all lines wrapped at the rectangle's width.</summary>
    public static Vector2 Measure(string text, in TextSettings s)
    {
        int lines = Layout(text, s with { horizontalOverflow = HorizontalWrapMode.Overflow });
        float width = 0f;
        for (int i = 0; i < lines; i++) width = MathF.Max(width, s_lineWidth[i]);
        lines = Layout(text, s);
        var face = FontMetrics.Current.GetFaceMetrics(s.font, s.fontSize);
        return new Vector2(width, BlockHeight(face, s.lineSpacing, lines));
    }

    public static void Build(VertexHelper vh, string text, in TextSettings s)
    {
        int lines = Layout(text, s);
        if (lines == 0) return;
        var face = FontMetrics.Current.GetFaceMetrics(s.font, s.fontSize);
        var r = s.rect;
        float step = face.lineHeight * s.lineSpacing;
        int kept = lines;
        if (s.verticalOverflow == VerticalWrapMode.Truncate)
            while (kept > 1 && BlockHeight(face, s.lineSpacing, kept) > r.height + 0.01f) kept--;
        float block = BlockHeight(face, s.lineSpacing, kept);
        int row = (int)s.alignment / 3, column = (int)s.alignment % 3;
        float top = row switch { 0 => r.yMax, 1 => r.yMax - (r.height - block) / 2f, _ => r.yMin + block };

        for (int i = 0; i < text.Length; i++)
        {
            int line = s_line[i];
            if (line >= kept) break;
            float lineWidth = s_lineWidth[line];
            float left = column switch { 0 => r.xMin, 1 => r.xMin + (r.width - lineWidth) / 2f, _ => r.xMax - lineWidth };
            var pen = new Vector2(left + s_x[i], top - face.ascent - line * step);
            byte f = s_flags[i];
            var c = s_color[i];
            if ((f & (Tag | Blank | Trail | NewLine)) != 0)
            {
                var p = new Vector3(pen, 0);
                for (int k = 0; k < 4; k++) vh.AddVert(p, c, Vector2.Zero);
                continue;
            }
            var g = s_glyph[i];
            var b = g.bounds;
            float skew = (f & Italic) != 0 ? 0.2f : 0f;
            int first = vh.currentVertCount;
            vh.AddVert(new Vector3(pen.X + b.xMin + skew * b.yMin, pen.Y + b.yMin, 0), c, new Vector2(g.uv.xMin, g.uv.yMin));
            vh.AddVert(new Vector3(pen.X + b.xMin + skew * b.yMax, pen.Y + b.yMax, 0), c, new Vector2(g.uv.xMin, g.uv.yMax));
            vh.AddVert(new Vector3(pen.X + b.xMax + skew * b.yMax, pen.Y + b.yMax, 0), c, new Vector2(g.uv.xMax, g.uv.yMax));
            vh.AddVert(new Vector3(pen.X + b.xMax + skew * b.yMin, pen.Y + b.yMin, 0), c, new Vector2(g.uv.xMax, g.uv.yMin));
            vh.AddTriangle(first, first + 1, first + 2);
            vh.AddTriangle(first + 2, first + 3, first);
        }
    }

    private static float BlockHeight(FontFaceMetrics face, float lineSpacing, int lines) =>
        lines == 0 ? 0f : face.ascent + face.descent + (lines - 1) * face.lineHeight * lineSpacing;

    /// <summary>Fills the scratch buffers for <paramref name="text"/>; returns the number of lines.</summary>
    private static int Layout(string text, in TextSettings s)
    {
        int n = text.Length;
        if (n == 0 || s.fontSize <= 0) return 0;
        Ensure(n);
        Classify(text, s);

        bool wrap = s.horizontalOverflow == HorizontalWrapMode.Wrap && s.rect.width > 0f;
        float width = s.rect.width;
        int line = 0, lineStart = 0, breakAt = -1;
        float x = 0f;
        for (int i = 0; i < n; i++)
        {
            byte f = s_flags[i];
            if ((f & Trail) != 0) { s_x[i] = i > 0 ? s_x[i - 1] : x; s_line[i] = line; continue; }
            if ((f & Tag) != 0) { s_x[i] = x; s_line[i] = line; continue; }
            if ((f & NewLine) != 0)
            {
                s_x[i] = x;
                s_line[i] = line++;
                x = 0f;
                lineStart = i + 1;
                breakAt = -1;
                continue;
            }
            float advance = s_advance[i];
            if (wrap && (f & Blank) == 0 && i > lineStart && x + advance > width + 0.001f)
            {
                int b = (f & Wide) != 0 || breakAt <= lineStart ? i : breakAt;
                float shift = b < i ? s_x[b] : x;
                for (int j = b; j < i; j++) { s_line[j] = line + 1; s_x[j] -= shift; }
                x -= shift;
                line++;
                lineStart = b;
                breakAt = -1;
            }
            s_x[i] = x;
            s_line[i] = line;
            x += advance;
            if ((f & (Blank | Wide)) != 0) breakAt = i + 1;
        }
        int lines = line + 1;
        if (s_lineWidth.Length < lines) s_lineWidth = new float[Math.Max(lines, s_lineWidth.Length * 2)];
        Array.Clear(s_lineWidth, 0, lines);
        for (int i = 0; i < n; i++)
            if ((s_flags[i] & (Tag | Blank | Trail | NewLine)) == 0)
                s_lineWidth[s_line[i]] = MathF.Max(s_lineWidth[s_line[i]], s_x[i] + s_advance[i]);
        return lines;
    }

    /// <summary>Per character: tag, white space, colour, glyph and advance.</summary>
    private static void Classify(string text, in TextSettings s)
    {
        var metrics = FontMetrics.Current;
        s_colorStack.Clear();
        int italic = 0, bold = 0;
        var baseColor = s.color;
        var current = baseColor;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (s.richText && ch == '<' && RichTextTags.TryParse(text, i, out int end, out var kind, out var tagColor) && Apply(kind, tagColor, ref italic, ref bold))
            {
                for (int j = i; j <= end; j++) { s_flags[j] = Tag; s_advance[j] = 0f; s_color[j] = current; }
                if (kind == RichTextTags.Kind.ColorOpen) s_colorStack[^1] = new Color(tagColor.r, tagColor.g, tagColor.b, tagColor.a * baseColor.a);
                current = s_colorStack.Count > 0 ? s_colorStack[^1] : baseColor;
                i = end;
                continue;
            }
            byte flags = italic > 0 ? Italic : (byte)0;
            s_color[i] = current;
            if (ch == '\n') { s_flags[i] = (byte)(flags | NewLine); s_advance[i] = 0f; continue; }
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                s_flags[i + 1] = Trail;
                s_advance[i + 1] = 0f;
                s_color[i + 1] = current;
            }
            GlyphMetrics glyph;
            if (ch == '\t')
            {
                metrics.TryGetGlyph(s.font, s.fontSize, ' ', out var space);
                glyph = new GlyphMetrics(space.advance * 4f, default, default);
            }
            else if (!metrics.TryGetGlyph(s.font, s.fontSize, cp, out glyph))
            {
                glyph = metrics.GetReplacementGlyph(s.font, s.fontSize);
            }
            if (glyph.bounds.width <= 0f || glyph.bounds.height <= 0f) flags |= Blank;
            if (FixedAdvanceFontMetrics.IsFullWidth(cp)) flags |= Wide;
            s_flags[i] = flags;
            s_glyph[i] = glyph;
            s_advance[i] = glyph.advance;
            if (cp > 0xFFFF) i++;
        }
    }

    /// <summary>Applies a tag to the style stacks; false for a closing tag with nothing open (drawn as text).</summary>
    private static bool Apply(RichTextTags.Kind kind, Color color, ref int italic, ref int bold)
    {
        switch (kind)
        {
            case RichTextTags.Kind.ColorOpen: s_colorStack.Add(color); return true;
            case RichTextTags.Kind.ColorClose:
                if (s_colorStack.Count == 0) return false;
                s_colorStack.RemoveAt(s_colorStack.Count - 1);
                return true;
            case RichTextTags.Kind.BoldOpen: bold++; return true;
            case RichTextTags.Kind.BoldClose: if (bold == 0) return false; bold--; return true;
            case RichTextTags.Kind.ItalicOpen: italic++; return true;
            default: if (italic == 0) return false; italic--; return true;
        }
    }

    private static void Ensure(int n)
    {
        if (s_x.Length >= n) return;
        int size = Math.Max(n, s_x.Length * 2);
        s_x = new float[size];
        s_advance = new float[size];
        s_line = new int[size];
        s_flags = new byte[size];
        s_color = new Color[size];
        s_glyph = new GlyphMetrics[size];
    }
}
