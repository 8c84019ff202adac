/*
 * Checks how a text becomes quads: which characters get vertices, where they sit, and how tags,
 * wrapping, alignment and canvas scale change them. MakeText builds a text and steps a frame, and
 * Corner then reads a quad by its index in the string. Expected positions come from the fixed
 * advance metrics, where a Latin letter is half the font size wide and a full-width one the whole
 * size. Some tests swap the static FontMetrics.Current for a class at the end of the file and
 * reset it in a finally block.
 */
using System.Numerics;

namespace Vantoro.Engine.Tests.UI;

public class TextMeshTests : UITest
{
    /// <summary>
    /// Steps a frame before returning, so the mesh is already built; a test that changes the text
    /// afterwards has to step again.
    /// </summary>
    private Text MakeText(string content, Vector2 size, int fontSize = 20)
    {
        var text = Add<Text>("Text", Canvas.transform, Vector2.Zero, size);
        text.fontSize = fontSize;
        text.text = content;
        Engine.Step(1 / 60f);
        return text;
    }

    /// <summary>
    /// Characters own four vertices each, in string order, so a string index finds its quad. Corner
    /// 0 is the bottom-left, 1 the top-left and 2 the top-right.
    /// </summary>
    private static Vector3 Corner(Text t, int character, int corner) => t.MeshVertices[character * 4 + corner].position;

    /// <summary>
    /// The counts include tags and line breaks: in the second case 4 + 12 for the opening tag + 4 +
    /// 8 for the closing tag + 1 make 29.
    /// </summary>
    [Theory]
    [InlineData("hello", 5)]
    [InlineData("see <color=blue>here</color>!", 29)]
    [InlineData("<color=#ff0000>红色</color>", 25)]
    [InlineData("two\nlines", 9)]
    [InlineData("", 0)]
    public void The_mesh_has_four_vertices_per_character_tags_included(string content, int characters)
    {
        Assert.Equal(characters * 4, MakeText(content, new Vector2(1000, 200)).MeshVertices.Count);
    }

    [Fact]
    public void Tag_characters_get_zero_area_quads_and_colour_the_text_between_them()
    {
        // By index, a is 0, the opening tag 1 to 15, b 16, the closing tag 17 to 24 and c 25.
        var text = MakeText("a<color=#00ff00>b</color>c", new Vector2(1000, 100));
        for (int i = 1; i <= 15; i++) Assert.Equal(Corner(text, i, 0), Corner(text, i, 2));
        Assert.Equal(Color.white, text.MeshVertices[0].color);
        Assert.Equal(Color.green, text.MeshVertices[16 * 4].color);
        Assert.Equal(Color.white, text.MeshVertices[25 * 4].color);
        // b follows a directly: the tag takes no room.
        Assert.Equal(Corner(text, 0, 0).X + 10, Corner(text, 16, 0).X);
    }

    [Fact]
    public void Without_rich_text_the_tags_are_drawn_as_text()
    {
        var text = MakeText("<b>x", new Vector2(1000, 100));
        text.supportRichText = false;
        Engine.Step(1 / 60f);
        Assert.NotEqual(Corner(text, 0, 0), Corner(text, 0, 2));
        // Three tag characters of 10 units each, half the font size, push x to the right by 30.
        Assert.Equal(Corner(text, 0, 0).X + 30, Corner(text, 3, 0).X);
    }

    [Fact]
    public void An_unmatched_closing_tag_is_drawn_as_text()
    {
        var text = MakeText("a</color>", new Vector2(1000, 100));
        Assert.NotEqual(Corner(text, 1, 0), Corner(text, 1, 2));
    }

    [Fact]
    public void Full_width_characters_advance_the_whole_size_and_wrap_anywhere()
    {
        // 20-unit glyphs in a 50-unit-wide box: two per line.
        var text = MakeText("中文字符", new Vector2(50, 200));
        Assert.Equal(20f, Corner(text, 1, 0).X - Corner(text, 0, 0).X);
        Assert.Equal(Corner(text, 0, 0).X, Corner(text, 2, 0).X);
        Assert.Equal(20f, Corner(text, 0, 0).Y - Corner(text, 2, 0).Y);
    }

    [Fact]
    public void Latin_text_wraps_between_words()
    {
        // 10 units per letter, 80 units wide: "hello" fits, "hello world" does not.
        var text = MakeText("hello world", new Vector2(80, 200));
        Assert.Equal(Corner(text, 0, 0).X, Corner(text, 6, 0).X);
        Assert.True(Corner(text, 6, 0).Y < Corner(text, 0, 0).Y);
        // Two wrapped lines of 20 make the height, while the preferred width ignores wrapping: 11
        // characters of 10.
        Assert.Equal(40f, text.preferredHeight, 3);
        Assert.Equal(110f, text.preferredWidth);
    }

    /// <summary>
    /// A height of 45 holds two lines of 20, not three. The six characters kept include both line
    /// breaks, and overflow brings back the last two letters.
    /// </summary>
    [Fact]
    public void Lines_below_the_rectangle_get_no_vertices_when_truncating()
    {
        var text = MakeText("ab\ncd\nef", new Vector2(100, 45));
        Assert.Equal(6 * 4, text.MeshVertices.Count);
        text.verticalOverflow = VerticalWrapMode.Overflow;
        Engine.Step(1 / 60f);
        Assert.Equal(8 * 4, text.MeshVertices.Count);
    }

    /// <summary>
    /// The box spans -50 to 50 and the text is 20 by 20, so the lower right case has its left at 50
    /// - 20 = 30 and its top at -50 + 20 = -30.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -50f, 50f)]
    [InlineData(TextAnchor.MiddleCenter, -10f, 10f)]
    [InlineData(TextAnchor.LowerRight, 30f, -30f)]
    public void Alignment_places_the_block_in_the_rectangle(TextAnchor alignment, float left, float top)
    {
        var text = MakeText("ab", new Vector2(100, 100));
        text.alignment = alignment;
        Engine.Step(1 / 60f);
        Assert.Equal(left, Corner(text, 0, 1).X);
        Assert.Equal(top, Corner(text, 0, 1).Y);
    }

    [Fact]
    public void A_missing_glyph_draws_a_visible_box()
    {
        var text = MakeText("a\u0001b\uD800c", new Vector2(1000, 100));
        Assert.Equal(20, text.MeshVertices.Count);
        Assert.True(Corner(text, 1, 2).X > Corner(text, 1, 0).X);
        Assert.True(Corner(text, 3, 2).Y > Corner(text, 3, 0).Y);
    }

    [Fact]
    public void Changing_the_metrics_backend_rebuilds_every_text()
    {
        var text = MakeText("abc", new Vector2(1000, 100));
        int before = text.RebuildCount;
        try
        {
            // Current is static and outlives the test, so it is reset even when an assertion
            // fails; setting null brings back the fixed advance metrics.
            FontMetrics.Current = new WideMetrics();
            Engine.Step(1 / 60f);
            Assert.Equal(before + 1, text.RebuildCount);
            Assert.Equal(40f, Corner(text, 1, 0).X - Corner(text, 0, 0).X);
        }
        finally { FontMetrics.Current = null!; }
        Assert.IsType<FixedAdvanceFontMetrics>(FontMetrics.Current);
    }

    private static UIDrawList List => UIDrawList.Current!;

    private void ScaleCanvas(float factor)
    {
        // Reuses the scaler of an earlier call, so calling again changes the factor instead of
        // adding a second scaler.
        var scaler = Canvas.gameObject.GetComponent<CanvasScaler>() ?? Canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.scaleFactor = factor;
    }

    [Fact]
    public void Glyphs_are_measured_at_the_size_they_cover_on_screen()
    {
        var recording = new RecordingMetrics();
        try
        {
            FontMetrics.Current = recording;
            // Metrics and scale are in place before the text exists, so the recorded sizes all
            // belong to this scale: 13 times 2 is 26.
            ScaleCanvas(2f);
            var text = MakeText("ab", new Vector2(200, 100), fontSize: 13);
            Assert.Equal(new[] { 26 }, recording.Sizes.Distinct());
            Assert.Equal(26, List.Batches[0].fontSize);
            // 13 px advances at 26 px are 6.5 canvas units: the screen shows them unstretched.
            Assert.Equal(13f, List.Vertices[6].position.X - List.Vertices[0].position.X, 3);

            recording.Sizes.Clear();
            ScaleCanvas(1f);
            Engine.Step(1 / 60f);
            Assert.Equal(new[] { 13 }, recording.Sizes.Distinct());
            Assert.Equal(13, List.Batches[0].fontSize);
            // The advance is 6.5, but pens land on whole pixels, hence the tolerance of half a
            // unit.
            Near(6.5f, Corner(text, 1, 0).X - Corner(text, 0, 0).X, 0.5f);
        }
        finally { FontMetrics.Current = null!; }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(2f)]
    public void Pens_land_on_whole_device_pixels(float scale)
    {
        ScaleCanvas(scale);
        // Three lines centred in an odd height, at a fractional place: the block starts half a pixel off.
        var text = MakeText("ab\ncd\nef", new Vector2(101, 251));
        text.alignment = TextAnchor.MiddleCenter;
        text.rectTransform.anchoredPosition = new Vector2(0.3f, 0.25f);
        Engine.Step(1 / 60f);
        // Six letters of two triangles each; the line breaks have quads in the mesh but add no
        // vertices here.
        Assert.Equal(6 * 6, List.VertexCount);
        foreach (var v in List.Vertices)
        {
            Near(MathF.Round(v.position.X), v.position.X, 0.002f);
            Near(MathF.Round(v.position.Y), v.position.Y, 0.002f);
        }
    }

    [Fact]
    public void Size_colour_bold_and_italic_tags_nest_in_any_order()
    {
        // The second italic tag closes before the size tag opened inside it, so the pairs overlap:
        // d is slanted, e is not, and both stay at 30.
        var text = MakeText("a<size=40><color=red><b><i>b</i></b></color></size>c<i><size=30>d</i>e</size>", new Vector2(1000, 200));
        int b = 27, c = 51, d = 64, e = 69;
        Assert.Equal('b', text.text[b]);
        Assert.Equal('e', text.text[e]);
        float Height(int i) => Corner(text, i, 1).Y - Corner(text, i, 0).Y;
        Near(20f, Height(0));
        Near(40f, Height(b));
        Near(20f, Height(c));
        Near(30f, Height(d));
        Near(30f, Height(e));
        Assert.Equal(Color.red, text.MeshVertices[b * 4].color);
        Assert.Equal(Color.white, text.MeshVertices[c * 4].color);
        // A slanted glyph has its top-left corner further right than its bottom-left; an upright
        // one has both at the same X.
        Assert.True(Corner(text, b, 1).X > Corner(text, b, 0).X, "b is slanted");
        Assert.True(Corner(text, d, 1).X > Corner(text, d, 0).X, "d is slanted");
        Assert.Equal(Corner(text, e, 1).X, Corner(text, e, 0).X);
        // One baseline: every glyph's descent (0.2 of its size) hangs below the same line.
        Near(Corner(text, 0, 0).Y + 4f, Corner(text, b, 0).Y + 8f);
        // The line is as tall as its largest size.
        Near(40f, text.preferredHeight);
    }

    /// <summary>
    /// Notes the sizes asked for and passes the calls on to the fixed advance metrics, so recording
    /// does not alter the layout.
    /// </summary>
    private sealed class RecordingMetrics : IFontMetrics
    {
        public readonly List<int> Sizes = new();

        public FontFaceMetrics GetFaceMetrics(Font? font, int fontSize)
        {
            Sizes.Add(fontSize);
            return FixedAdvanceFontMetrics.Instance.GetFaceMetrics(font, fontSize);
        }

        public bool TryGetGlyph(Font? font, int fontSize, int codePoint, out GlyphMetrics glyph)
        {
            Sizes.Add(fontSize);
            return FixedAdvanceFontMetrics.Instance.TryGetGlyph(font, fontSize, codePoint, out glyph);
        }

        public GlyphMetrics GetReplacementGlyph(Font? font, int fontSize) => FixedAdvanceFontMetrics.Instance.GetReplacementGlyph(font, fontSize);
    }

    /// <summary>
    /// Has a glyph for any code point, twice as wide as the font size. At size 20 that is 40
    /// against 10 before, so a text still laid out with the old metrics is easy to spot.
    /// </summary>
    private sealed class WideMetrics : IFontMetrics
    {
        public FontFaceMetrics GetFaceMetrics(Font? font, int fontSize) => new(fontSize, 0, fontSize);

        public bool TryGetGlyph(Font? font, int fontSize, int codePoint, out GlyphMetrics glyph)
        {
            glyph = new GlyphMetrics(fontSize * 2, new Rect(0, 0, fontSize * 2, fontSize), new Rect(0, 0, 1, 1));
            return true;
        }

        public GlyphMetrics GetReplacementGlyph(Font? font, int fontSize) => default;
    }
}
