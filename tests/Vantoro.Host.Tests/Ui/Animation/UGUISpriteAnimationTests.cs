/*
 * Plays sprite lists on an image and checks which frame shows after each step, forwards and in
 * reverse, with and without looping. Make builds a configured animation, Shown steps the scene and
 * collects the sprite names, and tests compare that list with the expected order. Sprites are
 * named by index, and "none" means the image never received one.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Host.Ui.Animation;

namespace Vantoro.Host.Tests.Ui.Animation;

public sealed class UGUISpriteAnimationTests : IDisposable
{
    // A change happens once more than 1 / FPS has gathered: at 5 fps a step of 0.21 s is one change per step.
    private const float Step = 0.21f;

    private readonly CanvasScene mScene = new();

    public void Dispose() => mScene.Dispose();

    private (UGUISpriteAnimation Anim, Image Image) Make(bool loop, bool autoPlay = true, int frames = 5)
    {
        var sheet = new Texture2D(64, 64);
        // Created inactive so that frames, Loop and AutoPlay are all set before activation can
        // start playback.
        var go = mScene.Object("flip", new Vector2(50, 50), active: false);
        var image = go.AddComponent<Image>();
        var anim = go.AddComponent<UGUISpriteAnimation>();
        for (int i = 0; i < frames; i++)
        {
            // Width grows by one per frame, so the image's size also tells which frame was
            // applied.
            var s = Sprite.Create(sheet, new Rect(0, 0, 10 + i, 10), new Vector2(0.5f, 0.5f));
            s.name = i.ToString();
            anim.SpriteFrames.Add(s);
        }
        anim.Loop = loop;
        anim.AutoPlay = autoPlay;
        go.SetActive(true);
        return (anim, image);
    }

    private List<string> Shown(Image image, int steps)
    {
        var names = new List<string>();
        for (int i = 0; i < steps; i++)
        {
            mScene.Step(Step);
            names.Add(image.sprite?.name ?? "none");
        }
        return names;
    }

    [Fact]
    public void Forwards_without_loop_runs_through_the_frames_and_stops_on_the_last()
    {
        var (anim, image) = Make(loop: false);

        // Frame 0 counts as current from the start, so the first step already shows "1".
        Assert.Equal(["1", "2", "3", "4", "4", "4"], Shown(image, 6));
        Assert.False(anim.IsPlaying);
        // The last frame, index 4, is 10 + 4 wide.
        Assert.Equal(new Vector2(14, 10), image.rectTransform.rect.size);
    }

    [Fact]
    public void With_loop_the_first_frame_follows_the_last()
    {
        var (_, image) = Make(loop: true);

        Assert.Equal(["1", "2", "3", "4", "0", "1"], Shown(image, 6));
    }

    [Theory]
    [InlineData(false, new[] { "none", "none" }, false)]
    [InlineData(true, new[] { "4", "3" }, true)]
    public void Reverse_from_the_first_frame_stops_at_once_or_wraps_to_the_last(bool loop, string[] expected, bool playing)
    {
        var (anim, image) = Make(loop, autoPlay: false);

        // Going back from frame 0 leaves the list: without loop it stops before any sprite is
        // assigned, with loop it continues at frame 4.
        anim.PlayReverse();

        Assert.Equal(expected, Shown(image, 2));
        Assert.Equal(playing, anim.IsPlaying);
    }

    [Fact]
    public void Pause_Resume_Stop_and_Rewind()
    {
        var (anim, image) = Make(loop: true);
        Shown(image, 2);

        anim.Pause();
        Assert.Equal(["2", "2"], Shown(image, 2));
        anim.Resume();
        Assert.Equal(["3"], Shown(image, 1));
        anim.Stop();
        // Stop puts frame 0 back at once, with no step in between.
        Assert.Equal("0", image.sprite!.name);
        Assert.Equal(["0"], Shown(image, 1));
        // Unlike Stop, Rewind leaves the animation playing, so the next step moves on to "1".
        anim.Rewind();
        Assert.Equal(["1"], Shown(image, 1));
    }

    [Fact]
    public void Without_AutoPlay_nothing_plays_and_an_empty_list_never_changes_the_image()
    {
        var (_, idle) = Make(loop: true, autoPlay: false);
        var (empty, emptyImage) = Make(loop: true, frames: 0);
        // Starts playback explicitly, so the empty list itself is tested and not a missing start.
        empty.Play();

        Assert.Equal(["none", "none"], Shown(idle, 2));
        Assert.Equal(["none", "none"], Shown(emptyImage, 2));
        Assert.Equal(0, empty.FrameCount);
    }
}
