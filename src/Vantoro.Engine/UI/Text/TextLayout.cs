/*
 * Turns a string into positioned glyph quads, or into a width and height, through static buffers
 * that each call overwrites. Measure and Build both start with Layout, which has Classify fill
 * style and glyph data per character, then assigns pens and lines, then gathers width and face
 * metrics per line. BlockHeight and the vertex loop read those buffers, so they are valid only for
 * the latest Layout call. Layout works from x = 0 on every line; alignment, truncation and
 * baselines are applied only in Build.
 */
using System.Numerics;

namespace Vantoro.Engine;

/// <summary>
/// Lays text out in a rectangle and emits four vertices per character of the string, in string order: glyph
/// quads for visible characters, zero-area quads (no triangles) at the pen for white space, line breaks and tag
/// characters. Characters on lines cut off by truncation get no vertices. Glyphs are measured at the size they
/// cover on screen (<see cref="TextSettings.pixelScale"/>) and every pen sits on a whole device pixel, so text is
/// drawn unstretched. A line is as tall as the largest size on it. Main thread only (shared scratch buffers).
/// </summary>
internal static class TextLayout
{
    /// <summary>
    /// Bits of s_flags. Trail marks the second half of a surrogate pair, Blank a glyph with an
    /// empty box, Wide a full-width character that lines may break around. Tag and Trail stand
    /// alone; Italic can join the others.
    /// </summary>
    private const byte Tag = 1, Italic = 2, Blank = 4, Trail = 8, NewLine = 16, Wide = 32;

    /// <summary>
    /// Parallel arrays indexed by position in the string. They are grown together by Ensure and
    /// keep stale data past the current text's length. s_glyph is not written for tags, line breaks
    /// or trailing surrogates, so check the flags before reading it.
    /// </summary>
    private static float[] s_x = new float[64];
    private static float[] s_advance = new float[64];
    private static int[] s_line = new int[64];
    private static byte[] s_flags = new byte[64];
    private static int[] s_size = new int[64];
    private static Color[] s_color = new Color[64];
    private static GlyphMetrics[] s_glyph = new GlyphMetrics[64];
    /// <summary>
    /// Indexed by line; s_lineFace holds the largest ascent, descent and line height found on each
    /// line.
    /// </summary>
    private static float[] s_lineWidth = new float[8];
    private static FontFaceMetrics[] s_lineFace = new FontFaceMetrics[8];
    private static readonly List<Color> s_colorStack = new();
    private static readonly List<int> s_sizeStack = new();

    /// <summary>Width of the longest line without wrapping, and the height of all lines wrapped at the rectangle's width.</summary>
    public static Vector2 Measure(string text, in TextSettings s)
    {
        int lines = Layout(text, s with { horizontalOverflow = HorizontalWrapMode.Overflow });
        float width = 0f;
        for (int i = 0; i < lines; i++) width = MathF.Max(width, s_lineWidth[i]);
        // The width had to be read first, because this second pass overwrites the line buffers;
        // BlockHeight then needs the wrapped lines left by this one.
        lines = Layout(text, s);
        return new Vector2(width, BlockHeight(s.lineSpacing, lines));
    }

    /// <summary>
    /// Places the laid-out lines in the rectangle and emits their vertices; empty text or a font
    /// size of 0 emits nothing.
    /// </summary>
    public static void Build(VertexHelper vh, string text, in TextSettings s)
    {
        int lines = Layout(text, s);
        if (lines == 0) return;
        var r = s.rect;
        int kept = lines;
        // Drops lines from the bottom until the block fits, but keeps the first even if it is too
        // tall. With three 20-unit lines at spacing 1 and a height of 50, the heights 60, 40 leave
        // two lines. The 0.01 absorbs rounding.
        if (s.verticalOverflow == VerticalWrapMode.Truncate)
            while (kept > 1 && BlockHeight(s.lineSpacing, kept) > r.height + 0.01f) kept--;
        float block = BlockHeight(s.lineSpacing, kept);
        // The anchor number counts along rows of three: 5 gives row 1, column 2, which is middle
        // height and right-aligned.
        int row = (int)s.alignment / 3, column = (int)s.alignment % 3;
        float top = row switch { 0 => r.yMax, 1 => r.yMax - (r.height - block) / 2f, _ => r.yMin + block };

        int baselineOf = -1;
        float baseline = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int line = s_line[i];
            // Line numbers never fall along the string, so everything after this character is cut
            // off too.
            if (line >= kept) break;
            while (baselineOf < line)
            {
                baselineOf++;
                // Y points up, so each baseline lies below the previous one by the new line's own
                // height; the first hangs its ascent from the block's top.
                baseline = baselineOf == 0 ? top - s_lineFace[0].ascent : baseline - s_lineFace[baselineOf].lineHeight * s.lineSpacing;
            }
            float lineWidth = s_lineWidth[line];
            float left = column switch { 0 => r.xMin, 1 => r.xMin + (r.width - lineWidth) / 2f, _ => r.xMax - lineWidth };
            var pen = new Vector2(s.Snap(left + s_x[i]), s.Snap(baseline));
            byte f = s_flags[i];
            var c = s_color[i];
            // Four coincident vertices keep character i at vertex 4 * i of this text, even where
            // nothing is drawn.
            if ((f & (Tag | Blank | Trail | NewLine)) != 0)
            {
                var p = new Vector3(pen, 0);
                for (int k = 0; k < 4; k++) vh.AddVert(p, c, Vector2.Zero);
                continue;
            }
            var g = s_glyph[i];
            var b = g.bounds;
            // Slants x by 0.2 of the height above the baseline: a box from y -4 to 16 moves its
            // bottom by -0.8 and its top by 3.2.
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

    /// <summary>From the first line's top to the last kept line's lowest descent; each next line is its own line height lower.</summary>
    private static float BlockHeight(float lineSpacing, int lines)
    {
        if (lines == 0) return 0f;
        float h = s_lineFace[0].ascent + s_lineFace[lines - 1].descent;
        for (int i = 1; i < lines; i++) h += s_lineFace[i].lineHeight * lineSpacing;
        return h;
    }

    /// <summary>Fills the scratch buffers for <paramref name="text"/>; returns the number of lines.</summary>
    private static int Layout(string text, in TextSettings s)
    {
        int n = text.Length;
        if (n == 0 || s.fontSize <= 0) return 0;
        Ensure(n);
        Classify(text, s);

        // A rectangle without width cannot wrap; its lines run on as with Overflow.
        bool wrap = s.horizontalOverflow == HorizontalWrapMode.Wrap && s.rect.width > 0f;
        float width = s.rect.width;
        int line = 0, lineStart = 0, breakAt = -1;
        float x = 0f;
        for (int i = 0; i < n; i++)
        {
            byte f = s_flags[i];
            // The trailing surrogate shares its lead's pen and adds no advance.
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
            // Blanks never start a new line; they hang past the edge. A glyph at lineStart stays
            // there however wide it is, so no empty line is left above it.
            if (wrap && (f & Blank) == 0 && i > lineStart && x + advance > width + 0.001f)
            {
                // Breaks before a wide character, or inside a word that has no earlier break
                // point; otherwise the word moves down whole. With 10-unit advances and width 45,
                // "ab cd" overflows at d (40 + 10): b is 3, shift is 30, so c moves to 0 on the
                // next line and d follows at 10.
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
        if (s_lineWidth.Length < lines)
        {
            s_lineWidth = new float[Math.Max(lines, s_lineWidth.Length * 2)];
            s_lineFace = new FontFaceMetrics[s_lineWidth.Length];
        }
        // The loop below takes maxima, so values left by an earlier text must go first.
        Array.Clear(s_lineWidth, 0, lines);
        Array.Clear(s_lineFace, 0, lines);
        // Real sizes are at least 1, so -1 makes the first character fetch its face; later fetches
        // happen only when the size changes.
        int lastSize = -1;
        FontFaceMetrics face = default;
        for (int i = 0; i < n; i++)
        {
            int l = s_line[i];
            if (s_size[i] != lastSize)
            {
                lastSize = s_size[i];
                face = FaceMetrics(s, lastSize);
            }
            ref var lf = ref s_lineFace[l];
            // Tags, blanks and line breaks count here too, so a line holding only a line break
            // still has a height.
            lf = new FontFaceMetrics(MathF.Max(lf.ascent, face.ascent), MathF.Max(lf.descent, face.descent), MathF.Max(lf.lineHeight, face.lineHeight));
            // Blanks are left out, so trailing spaces do not shift centred or right-aligned lines.
            if ((s_flags[i] & (Tag | Blank | Trail | NewLine)) == 0)
                s_lineWidth[l] = MathF.Max(s_lineWidth[l], s_x[i] + s_advance[i]);
        }
        // A line break ends its line; the empty line after a final break takes the size in force there.
        if (s_lineFace[lines - 1].lineHeight == 0f) s_lineFace[lines - 1] = face;
        return lines;
    }

    /// <summary>The face metrics of a size in canvas units, measured at the size it covers on screen.</summary>
    private static FontFaceMetrics FaceMetrics(in TextSettings s, int size)
    {
        var f = FontMetrics.Current.GetFaceMetrics(s.font, s.RasterSize(size));
        // Brings raster-size metrics back to canvas units: at scale 2, a line height of 28 becomes
        // 14.
        float k = 1f / s.pixelScale;
        return new FontFaceMetrics(f.ascent * k, f.descent * k, f.lineHeight * k);
    }

    /// <summary>Per character: tag, white space, colour, size, glyph and advance.</summary>
    private static void Classify(string text, in TextSettings s)
    {
        var metrics = FontMetrics.Current;
        s_colorStack.Clear();
        s_sizeStack.Clear();
        int italic = 0, bold = 0;
        var baseColor = s.color;
        var current = baseColor;
        int size = s.fontSize;
        float k = 1f / s.pixelScale;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            // Apply runs only on a parsed tag; if either refuses, the '<' falls through and is
            // handled as an ordinary character.
            if (s.richText && ch == '<' && RichTextTags.TryParse(text, i, out int end, out var kind, out var tagColor, out int tagSize)
                && Apply(kind, tagColor, tagSize, ref italic, ref bold))
            {
                // The tag's own characters keep the style in force before it; current and size
                // change only afterwards.
                for (int j = i; j <= end; j++) { s_flags[j] = Tag; s_advance[j] = 0f; s_color[j] = current; s_size[j] = size; }
                // Replaces the raw colour Apply pushed, so the text's own alpha still fades tagged
                // parts: 0.5 in the tag and 0.5 on the text give 0.25.
                if (kind == RichTextTags.Kind.ColorOpen) s_colorStack[^1] = new Color(tagColor.r, tagColor.g, tagColor.b, tagColor.a * baseColor.a);
                current = s_colorStack.Count > 0 ? s_colorStack[^1] : baseColor;
                size = s_sizeStack.Count > 0 ? s_sizeStack[^1] : s.fontSize;
                i = end;
                continue;
            }
            byte flags = italic > 0 ? Italic : (byte)0;
            s_color[i] = current;
            s_size[i] = size;
            if (ch == '\n') { s_flags[i] = (byte)(flags | NewLine); s_advance[i] = 0f; continue; }
            int cp = ch;
            // A valid pair becomes one code point, D83D DE00 giving 1F600. An unpaired half is
            // looked up as it stands.
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                s_flags[i + 1] = Trail;
                s_advance[i + 1] = 0f;
                s_color[i + 1] = current;
                s_size[i + 1] = size;
            }
            int raster = s.RasterSize(size);
            GlyphMetrics glyph;
            if (ch == '\t')
            {
                // A tab is a fixed four spaces wide with an empty box, not a jump to a tab stop.
                metrics.TryGetGlyph(s.font, raster, ' ', out var space);
                glyph = new GlyphMetrics(space.advance * 4f, default, default);
            }
            else if (!(bold > 0 ? metrics.TryGetBoldGlyph(s.font, raster, cp, out glyph) : metrics.TryGetGlyph(s.font, raster, cp, out glyph)))
            {
                glyph = metrics.GetReplacementGlyph(s.font, raster);
            }
            // Advance and box return to canvas units; uv stays, being atlas coordinates.
            if (k != 1f) glyph = new GlyphMetrics(glyph.advance * k, new Rect(glyph.bounds.x * k, glyph.bounds.y * k, glyph.bounds.width * k, glyph.bounds.height * k), glyph.uv);
            if (glyph.bounds.width <= 0f || glyph.bounds.height <= 0f) flags |= Blank;
            if (FixedAdvanceFontMetrics.IsFullWidth(cp)) flags |= Wide;
            s_flags[i] = flags;
            s_glyph[i] = glyph;
            s_advance[i] = glyph.advance;
            // Skips the low surrogate, whose entries were filled above and would otherwise be
            // overwritten.
            if (cp > 0xFFFF) i++;
        }
    }

    /// <summary>Applies a tag to the style stacks; false for a closing tag with nothing open (drawn as text).</summary>
    private static bool Apply(RichTextTags.Kind kind, Color color, int size, ref int italic, ref int bold)
    {
        // A refused closing tag changes no state. Colours and sizes need stacks to restore the
        // enclosing value; bold and italic need only a depth, so the inner close of two nested
        // bold tags leaves the text bold.
        switch (kind)
        {
            case RichTextTags.Kind.ColorOpen: s_colorStack.Add(color); return true;
            case RichTextTags.Kind.ColorClose:
                if (s_colorStack.Count == 0) return false;
                s_colorStack.RemoveAt(s_colorStack.Count - 1);
                return true;
            case RichTextTags.Kind.SizeOpen: s_sizeStack.Add(size); return true;
            case RichTextTags.Kind.SizeClose:
                if (s_sizeStack.Count == 0) return false;
                s_sizeStack.RemoveAt(s_sizeStack.Count - 1);
                return true;
            case RichTextTags.Kind.BoldOpen: bold++; return true;
            case RichTextTags.Kind.BoldClose: if (bold == 0) return false; bold--; return true;
            case RichTextTags.Kind.ItalicOpen: italic++; return true;
            default: if (italic == 0) return false; italic--; return true;
        }
    }

    private static void Ensure(int n)
    {
        // Old contents are not copied, so this must run before Classify. Doubling limits
        // reallocations: from 64, a text of 70 gets 128 and one of 200 gets 200.
        if (s_x.Length >= n) return;
        int size = Math.Max(n, s_x.Length * 2);
        s_x = new float[size];
        s_advance = new float[size];
        s_line = new int[size];
        s_flags = new byte[size];
        s_size = new int[size];
        s_color = new Color[size];
        s_glyph = new GlyphMetrics[size];
    }
}
