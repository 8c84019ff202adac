/*
 * Scratches ScrapeImage cards and checks which pixels turn transparent, how many are counted and
 * when the callbacks run. Card builds a canvas with a generated picture, lets the caller configure
 * the component, then steps the engine once so that it starts with those settings. Most tests then
 * call Scratch directly with texture coordinates, while the held-pointer test drives the event
 * system and steps frames. Results are read from the working texture, the pixel counters and, for
 * faulty cards, the scene's log and error lists.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Host.Tests.LuaHost;
using Vantoro.Host.Widgets;
using Xunit;

namespace Vantoro.Host.Tests.Widgets;

public sealed class ScrapeImageTests : IDisposable
{
    private readonly LuaHostScene mScene = new();
    private readonly ManualInputDevice mDevice = new();

    /// <summary>
    /// Field initialisers run before this body, so the scene already exists when the manual device
    /// becomes the engine's input. The held-pointer test then moves the pointer by setting
    /// PointerPosition between steps.
    /// </summary>
    public ScrapeImageTests() => Vantoro.Engine.Input.device = mDevice;

    public void Dispose() => mScene.Dispose();

    /// <summary>An opaque picture of <paramref name="width"/> × <paramref name="height"/> (a transparent column at x 0 when asked) as a card centred on the screen.</summary>
    private ScrapeImage Card(int width = 100, int height = 100, Action<ScrapeImage>? setup = null, bool clearColumn = false)
    {
        var picture = new Texture2D(width, height) { name = "picture" };
        var pixels = picture.GetRawTextureData();
        // Alpha gets 200 like the colour bytes, so an untouched pixel reads 200 / 255 in all four
        // channels and never looks cleared.
        for (int i = 0; i < pixels.Length; i++) pixels[i] = 200;
        // Each pixel takes four bytes with alpha last, so (y * width) * 4 + 3 is the alpha of x 0
        // in row y. With width 100 and y 2 that is byte 803.
        if (clearColumn)
            for (int y = 0; y < height; y++) pixels[(y * width) * 4 + 3] = 0;
        picture.Apply();
        var canvas = new GameObject("canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var go = new GameObject("card", typeof(RectTransform));
        go.transform.SetParent(canvas.transform, false);
        ((RectTransform)go.transform).sizeDelta = new Vector2(width, height);
        go.AddComponent<Image>().sprite = Sprite.Create(picture);
        var card = go.AddComponent<ScrapeImage>();
        // The setup must run before the step below: padding, percent and a destroyed texture only
        // affect the start if they are in place by then.
        setup?.Invoke(card);
        mScene.Engine.Step(0.02f); // the card starts
        return card;
    }

    /// <summary>
    /// The comparison is exact because scratching sets alpha to zero instead of fading it. The card
    /// needs a working texture, so this can't be used on one that failed to start.
    /// </summary>
    private static bool Cleared(ScrapeImage card, int x, int y) => card.WorkingTexture!.GetPixel(x, y).a == 0f;

    [Fact]
    public void The_brush_is_a_disc_of_offsets_minus_r_to_r_minus_one()
    {
        var card = Card();
        card.Scratch(50, 50);

        Assert.True(Cleared(card, 40, 50));
        Assert.False(Cleared(card, 60, 50)); // offset +10 is outside the brush
        Assert.True(Cleared(card, 43, 43));  // about 9.9 away
        Assert.False(Cleared(card, 42, 42)); // about 11.3 away
        Assert.False(Cleared(card, 50, 60));
        Assert.True(Cleared(card, 50, 40));
        // Counts the disc independently of the card: offsets run from -10 to 9 on both axes and
        // are kept when their squared length is at most 100. (-7, -7) gives 98 and is in, (-8, -8)
        // gives 128 and is out.
        int disc = 0;
        for (int dy = -10; dy < 10; dy++)
            for (int dx = -10; dx < 10; dx++)
                if (dx * dx + dy * dy <= 100) disc++;
        Assert.Equal(disc, card.ChangedPixels);
        Assert.Equal(200 / 255f, card.WorkingTexture!.GetPixel(40, 50).r, 3); // colour kept, alpha gone
    }

    [Fact]
    public void A_brush_at_the_corner_clears_only_what_lies_inside_and_nothing_wraps()
    {
        var card = Card();
        card.Scratch(2, 2);
        Assert.True(Cleared(card, 0, 0));
        // The last offset of the brush is +9, so a centre at x 2 reaches x 11.
        Assert.True(Cleared(card, 11, 2));
        for (int y = 0; y < 100; y++)
        {
            // Offsets left of the picture must be dropped. If x -1 or -5 were turned into a byte
            // index unchecked, it would land in column 99 or 95 of the neighbouring row.
            Assert.False(Cleared(card, 99, y));
            Assert.False(Cleared(card, 95, y));
        }
        for (int x = 0; x < 100; x++) Assert.False(Cleared(card, x, 99));
    }

    [Fact]
    public void Pixels_count_once_and_only_when_they_turn_transparent_under_a_centre_inside_the_region()
    {
        // The left padding of 50 makes the measured region start at x 50, so the first brush,
        // covering x 50 to 69, lies wholly inside it.
        var card = Card(clearColumn: true, setup: c => c.padding = new RectOffset(50, 0, 0, 0));
        card.Scratch(60, 50);
        int first = card.ChangedPixels;
        Assert.True(first > 0);
        card.Scratch(60, 50); // the same pixels again
        Assert.Equal(first, card.ChangedPixels);

        card.Scratch(5, 50); // centre outside the region (x < 50): clears, counts nothing; column 0 was transparent already
        Assert.True(Cleared(card, 5, 50));
        Assert.Equal(first, card.ChangedPixels);

        // The centre alone decides whether a stroke counts. This brush spans x 40 to 59, and its
        // pixels left of 50 are added as well.
        card.Scratch(50, 20); // centre on the region's edge counts, pixels left of it included
        Assert.True(card.ChangedPixels > first);
        Assert.True(Cleared(card, 41, 20));
    }

    /// <summary>
    /// The region starts at (left, top) and loses both paddings on each axis: 200 - 10 - 20 = 170
    /// wide and 100 - 30 - 40 = 30 high, which makes 5100 pixels. In the last case 100 - 60 - 60
    /// would be negative, so the width is held at 0 and the total is 0.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 10, 20, 30, 40, 10, 30, 170, 30, 5100)]
    [InlineData(100, 100, 0, 0, 0, 0, 0, 0, 100, 100, 10000)]
    [InlineData(100, 100, 60, 60, 0, 0, 60, 0, 0, 100, 0)]
    public void Padding_makes_the_measured_region(int w, int h, int left, int right, int top, int bottom, float x, float y, float rw, float rh, int total)
    {
        var card = Card(w, h, c => c.padding = new RectOffset(left, right, top, bottom));
        Assert.Equal(new Rect(x, y, rw, rh), card.Interaction);
        Assert.Equal(total, card.TotalPixels);
    }

    [Fact]
    public void Reset_clamps_the_share_and_brings_back_the_untouched_picture_on_a_new_copy()
    {
        Texture2D? source = null;
        // The source texture has to be picked up during setup, because once started the card shows
        // its working copy through the same Image.
        var card = Card(setup: c => { c.percent = 1.5f; source = c.GetComponent<Image>()!.sprite!.texture; });
        Assert.Equal(1f, card.percent);
        var first = card.WorkingTexture!;
        Assert.NotSame(first, source);
        card.Scratch(50, 50);
        Assert.Equal(200 / 255f, source!.GetPixel(50, 50).a, 3); // the source is never scratched
        card.Reset();
        Assert.NotSame(first, card.WorkingTexture);
        Assert.False(Cleared(card, 50, 50));
        Assert.Equal(0, card.ChangedPixels);
        Assert.Same(card.WorkingTexture, card.GetComponent<Image>()!.sprite!.texture);
    }

    [Fact]
    public void Held_pointer_scratches_under_it_every_frame_with_one_upload_each_and_finishes_once()
    {
        // A brush of radius 20 covers about 1250 of the 10000 pixels. One stroke therefore stays
        // below the share of 0.2, and a second one that doesn't overlap it goes past.
        var card = Card(setup: c => { c.percent = 0.2f; c.radius = 20; });
        mScene.Run("started = 0 finished = 0");
        card.onStart = mScene.State.DoString("return function() started = started + 1 end")![0] as Vantoro.Lua.LuaFunction;
        card.onFinish = mScene.State.DoString("return function() finished = finished + 1 end")![0] as Vantoro.Lua.LuaFunction;
        var centre = new Vector2(Screen.width / 2f, Screen.height / 2f);
        mDevice.PointerPosition = centre - new Vector2(30, 0);
        // The press goes through the event system and the canvas raycaster, so the card must
        // really lie under the pointer. The scratching itself happens in the step that follows.
        EventSystem.current.input.PointerDown(mDevice.PointerPosition);
        mScene.Engine.Step(0.02f);
        Assert.True(card.IsDown);
        Assert.True(Cleared(card, 20, 50)); // texture x = −30 + 50

        int version = card.WorkingTexture!.Version;
        mDevice.PointerPosition = centre + new Vector2(30, 0);
        mScene.Engine.Step(0.02f);
        Assert.Equal(version + 1, card.WorkingTexture.Version);
        Assert.Equal("1 1", mScene.Run("return started .. ' ' .. finished"));
        Assert.False(card.enabled); // about 0.25 of the picture is gone

        var changed = card.ChangedPixels;
        // The card disabled itself on finishing, so moving the still held pointer to fresh pixels
        // must change nothing.
        mDevice.PointerPosition = centre + new Vector2(0, 30);
        mScene.Engine.StepFrames(3, 0.02f);
        Assert.Equal(changed, card.ChangedPixels);
        Assert.False(Cleared(card, 50, 80));

        EventSystem.current.input.PointerUp(mDevice.PointerPosition);
        card.Reset();
        mScene.Engine.Step(0.02f);
        Assert.True(card.enabled);
        Assert.False(card.IsDown);
        // Reset re-enables the card without running either callback again.
        Assert.Equal("1 1", mScene.Run("return started .. ' ' .. finished"));
    }

    [Fact]
    public void Without_a_finish_callback_the_card_goes_on_past_the_share()
    {
        // One stroke of radius 30 clears about 0.28 of the picture, far beyond 0.01, yet with
        // onFinish unset the card isn't disabled.
        var card = Card(setup: c => { c.percent = 0.01f; c.radius = 30; });
        card.Scratch(50, 50);
        Assert.True(card.enabled);
    }

    [Fact]
    public void Bad_cards_and_brushes_log_a_line_and_never_throw()
    {
        // Padding of 100 on a width of 100 leaves no pixels to measure, and a share of 0 is the
        // easiest to reach. The card must still not count as finished.
        var noRegion = Card(setup: c => { c.padding = new RectOffset(100, 0, 0, 0); c.percent = 0f; });
        noRegion.onFinish = mScene.State.DoString("return function() error('never') end")![0] as Vantoro.Lua.LuaFunction;
        noRegion.Scratch(50, 50);
        Assert.True(noRegion.enabled);
        Assert.Contains(mScene.Host.Log.Lines, l => l.Contains("leaves no region to measure"));

        var zero = Card(setup: c => c.radius = 0);
        zero.Scratch(50, 50);
        zero.Scratch(50, 50);
        Assert.Equal(0, zero.ChangedPixels);
        // Two scratches were made, but the message may appear only once.
        Assert.Single(mScene.Host.Log.Lines, l => l.Contains("radius of 0 clears nothing"));

        // Squaring this radius or adding it to a coordinate overflows an int, so the brush must be
        // limited to the picture before such sums. The second scratch puts the centre at extreme
        // coordinates and only has to return.
        var huge = Card(setup: c => c.radius = int.MaxValue);
        huge.Scratch(50, 50);
        Assert.Equal(100 * 100, huge.ChangedPixels);
        huge.Scratch(int.MinValue / 2, int.MaxValue / 2);

        var go = new GameObject("blank");
        go.AddComponent<Image>();
        var blank = go.AddComponent<ScrapeImage>();
        mDevice.PointerPosition = Vector2.Zero;
        // Pressing, stepping and resetting a card without a sprite must all cope with the missing
        // working texture.
        blank.OnPointerDown(null);
        mScene.Engine.StepFrames(2, 0.02f);
        blank.Reset();
        Assert.Null(blank.WorkingTexture);
        Assert.Contains(mScene.Host.Log.Lines, l => l.Contains("'blank' has no image with a sprite"));

        var gone = Card(setup: c => EngineObject.DestroyImmediate(c.GetComponent<Image>()!.sprite!.texture));
        Assert.Null(gone.WorkingTexture);
        Assert.Contains(mScene.Host.Log.Lines, l => l.Contains("cannot be read"));
        // Only the destroyed texture may raise an error; the other bad cards are reported through
        // the log alone.
        Assert.DoesNotContain(mScene.Errors, e => !e.Contains("cannot be read"));
    }
}
