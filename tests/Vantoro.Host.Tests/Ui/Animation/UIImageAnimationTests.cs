/*
 * Checks an animation that moves a raw image's UV rectangle across the cells of a sprite sheet.
 * Make configures the component and runs its first frame; Frames then steps the scene and records
 * the rectangle's left edge, which is the column divided by hCount. From those values the tests
 * read pass counts, completion, row choice and the handling of unusable settings.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Host.Ui.Animation;

namespace Vantoro.Host.Tests.Ui.Animation;

public sealed class UIImageAnimationTests : IDisposable
{
    private const float Frame = 0.125f; // one frame at the default 8 fps

    private readonly CanvasScene mScene = new();

    public void Dispose() => mScene.Dispose();

    private (UIImageAnimation Anim, RawImage Image) Make(Action<UIImageAnimation> configure)
    {
        var go = mScene.Object("strip", new Vector2(10, 10));
        var image = go.AddComponent<RawImage>();
        var anim = go.AddComponent<UIImageAnimation>();
        configure(anim);
        // A step of zero length lets the component start with its settings in place without using
        // up any frame time.
        mScene.Step(0f);
        return (anim, image);
    }

    private List<float> Frames(RawImage image, int steps, float seconds = Frame)
    {
        var xs = new List<float>();
        for (int i = 0; i < steps; i++)
        {
            mScene.Step(seconds);
            xs.Add(image.uvRect.x);
        }
        return xs;
    }

    [Fact]
    public void Two_passes_then_one_completion_and_a_later_Play_runs_one_more_pass()
    {
        int completed = 0;
        var (anim, image) = Make(a => { a.texture = CanvasScene.Sheet(4, 1, 8); a.hCount = 4; a.times = 2; a.onComplete = () => completed++; });

        // Column 0 already shows, so the first pass gives three values and the second four; after
        // that the last column stays.
        Assert.Equal([0.25f, 0.5f, 0.75f, 0f, 0.25f, 0.5f, 0.75f, 0.75f, 0.75f], Frames(image, 9));
        Assert.Equal(1, completed);
        // The count runs down to zero, and a Play from zero gives one pass, as the five values
        // below show.
        Assert.Equal(0, anim.times);
        Assert.False(anim.isPlay);
        Assert.Equal(new Vector2(8, 8), image.rectTransform.rect.size);

        anim.Play();
        Assert.Equal([0.25f, 0.5f, 0.75f, 0.75f, 0.75f], Frames(image, 5));
        Assert.Equal(2, completed);
    }

    [Fact]
    public void Times_zero_plays_one_pass_and_a_negative_count_plays_on()
    {
        int completed = 0;
        var (once, onceImage) = Make(a => { a.texture = CanvasScene.Sheet(2, 1, 8); a.hCount = 2; a.times = 0; a.onComplete = () => completed++; });
        var (ever, everImage) = Make(a => { a.texture = CanvasScene.Sheet(2, 1, 8); a.hCount = 2; });

        // Both animations share the scene, so these steps drive the endless one too.
        Frames(onceImage, 10);

        Assert.Equal(1, completed);
        Assert.True(ever.isPlay);
        Assert.Equal(-1, ever.times);
        Assert.Equal(0.5f, onceImage.uvRect.x);
    }

    [Fact]
    public void Row_2_of_a_four_row_sheet_shows_the_rectangle_at_half_height_a_quarter_high()
    {
        var (anim, image) = Make(a => { a.texture = CanvasScene.Sheet(4, 4, 8); a.hCount = 4; a.vCount = 4; a.dir = 2; });

        // Row 2 of 4 starts at 2/4 = 0.5 and is 1/4 high; the length below is 4 columns / 8 fps =
        // 0.5 s.
        Assert.Equal(new Rect(0, 0.5f, 0.25f, 0.25f), image.uvRect);
        Assert.Equal(0.5f, anim.Length);
    }

    [Fact]
    public void A_long_frame_advances_only_one_frame()
    {
        var (_, image) = Make(a => { a.texture = CanvasScene.Sheet(4, 1, 8); a.hCount = 4; });

        // Each step lasts four frame times, yet the column moves by one; the surplus time skips
        // nothing.
        Assert.Equal([0.25f, 0.5f], Frames(image, 2, 0.5f));
    }

    [Theory]
    [InlineData(0, 1, 8)]
    [InlineData(4, -1, 8)]
    [InlineData(4, 1, 0)]
    [InlineData(4, 1, -3)]
    public void Counts_or_a_rate_that_are_not_positive_hold_the_image_and_say_why(int columns, int rows, int fps)
    {
        // Each row spoils one setting and keeps the other two valid, so each check is reached
        // alone.
        var (_, image) = Make(a => { a.texture = CanvasScene.Sheet(4, 1, 8); a.hCount = columns; a.vCount = rows; a.fps = fps; });
        var before = image.uvRect;

        Frames(image, 4);

        Assert.Equal(before, image.uvRect);
        Assert.Contains(mScene.Errors, e => e.Contains("cannot play"));
    }

    [Fact]
    public void Without_a_texture_nothing_moves()
    {
        var (_, image) = Make(a => a.hCount = 4);

        Assert.Equal([0f, 0f], Frames(image, 2));
        // A missing texture is accepted silently, unlike bad counts or a bad rate, which log an
        // error.
        Assert.Empty(mScene.Errors);
    }
}
