/*
 * Checks an animation that swaps an image's sprite at a fixed rate: timing, completion, looping,
 * snapping to native size, and tolerance of incomplete input. Make adds and configures the
 * component, then takes a zero-length step so the first sprite shows; Shown advances the scene and
 * lists the names seen. The last test reads the draw list's counters to make sure that only images
 * whose frame changed cost any mesh work.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Host.Ui.Animation;

namespace Vantoro.Host.Tests.Ui.Animation;

public sealed class UISpriteAnimationTests : IDisposable
{
    private readonly CanvasScene mScene = new();

    public void Dispose() => mScene.Dispose();

    /// <summary>Sprites named by their index, each a different size so native-size snapping shows.</summary>
    private static Sprite[] Frames(int count)
    {
        var sheet = new Texture2D(100, 100);
        return Enumerable.Range(0, count).Select(i =>
        {
            var s = Sprite.Create(sheet, new Rect(0, 0, 10 + i, 20 + i), new Vector2(0.5f, 0.5f));
            s.name = i.ToString();
            return s;
        }).ToArray();
    }

    private (UISpriteAnimation Anim, Image Image) Make(Action<UISpriteAnimation> configure)
    {
        var go = mScene.Object("flip", new Vector2(50, 50));
        var image = go.AddComponent<Image>();
        var anim = go.AddComponent<UISpriteAnimation>();
        configure(anim);
        mScene.Step(0f);
        return (anim, image);
    }

    private List<string> Shown(Image image, int steps, float seconds = 0.125f)
    {
        var names = new List<string>();
        for (int i = 0; i < steps; i++)
        {
            mScene.Step(seconds);
            names.Add(image.sprite?.name ?? "none");
        }
        return names;
    }

    [Fact]
    public void Three_sprites_without_loop_show_at_an_eighth_of_a_second_each_then_complete()
    {
        int completed = 0;
        var (anim, image) = Make(a => { a.sprites = Frames(3); a.isLoop = false; a.onComplete = () => completed++; });

        Assert.Equal("0", image.sprite!.name);
        Assert.Equal(0.375f, anim.Length);
        // Steps are half a frame long at 8 fps: the sprite changes at 0.125 s on the second step
        // and at 0.25 s on the fourth.
        Assert.Equal(["0", "1", "1", "2", "2"], Shown(image, 5, 0.0625f));
        Assert.Equal(0, completed);
        // The first of these steps reaches 0.375 s, so the last sprite gets its full time before
        // the single completion.
        Assert.Equal(["2", "2", "2"], Shown(image, 3, 0.0625f));
        Assert.Equal(1, completed);
        Assert.False(anim.isPlay);
        // Sprite 2 measures 10 + 2 by 20 + 2.
        Assert.Equal(new Vector2(12, 22), image.rectTransform.rect.size);
    }

    [Fact]
    public void Looping_wraps_to_the_first_sprite_and_never_completes()
    {
        int completed = 0;
        var (_, image) = Make(a => { a.SetSprites(Frames(3)); a.onComplete = () => completed++; });

        // Only the sprites are set, so this also pins looping as the default.
        Assert.Equal(["1", "2", "0", "1", "2", "0"], Shown(image, 6));
        Assert.Equal(0, completed);
    }

    [Fact]
    public void Without_snap_the_image_keeps_its_size_and_Play_restarts_from_the_next_frame()
    {
        var (anim, image) = Make(a => { a.isSnap = false; a.sprites = Frames(4); });
        Shown(image, 2);

        anim.Stop();
        // Stop holds the current sprite and does not go back to the first.
        Assert.Equal(["2", "2"], Shown(image, 2));
        anim.Play();
        // Play begins again at sprite 0, so the next change gives "1"; carrying on would have
        // given "3".
        Assert.Equal(["1"], Shown(image, 1));
        Assert.Equal(new Vector2(50, 50), image.rectTransform.rect.size);
    }

    [Fact]
    public void An_empty_list_no_list_a_bad_rate_or_a_missing_sprite_change_nothing_and_throw_nothing()
    {
        var (_, empty) = Make(a => a.sprites = []);
        var (_, none) = Make(_ => { });
        var (_, still) = Make(a => { a.sprites = Frames(2); a.fps = 0; });
        var holes = Frames(3);
        // The index still passes through the empty slot and takes its usual time there.
        holes[1] = null!;
        var (_, gap) = Make(a => a.sprites = holes);

        // One scene steps them all: the sprite missing from the second slot keeps the first one shown.
        Assert.Equal(["0", "2", "0"], Shown(gap, 3));

        Assert.Null(empty.sprite);
        Assert.Null(none.sprite);
        // A rate of zero keeps the first sprite on show and raises no error.
        Assert.Equal(["0", "0"], Shown(still, 2));
        Assert.Empty(mScene.Errors);
    }

    [Fact]
    public void Only_the_images_whose_frame_changed_rebuild_their_meshes()
    {
        // Cuts every sprite to the same 10 by 10 area, because the differing sizes from Frames
        // would force rebuilds.
        var frames = Frames(2).Select(s => Sprite.Create(s.texture, new Rect(0, 0, 10, 10), new Vector2(0.5f, 0.5f))).ToArray();
        for (int i = 0; i < 5; i++) Make(a => a.sprites = frames);
        // These three are not playing and must add nothing to the counts.
        for (int i = 0; i < 3; i++) Make(a => a.isPlay = false);
        // Absorbs the initial mesh builds and puts the clock half a frame in, so the loop's first
        // and third steps bring a change and the others none.
        mScene.Step(0.0625f);

        // Frames of one size on one sheet keep the quad and patch its texture coordinates; a resized frame rebuilds it.
        var changed = new List<(int Rebuilds, int Patches)>();
        for (int i = 0; i < 4; i++)
        {
            mScene.Step(0.0625f);
            changed.Add((UIDrawList.Current!.MeshRebuilds, UIDrawList.Current!.MeshPatches));
        }
        // The animations read this same array, so the replacement shows when they next reach index
        // 1. Its height of 20 changes the quad, so the five images rebuild where they patched
        // before.
        frames[1] = Sprite.Create(frames[0].texture, new Rect(0, 0, 10, 20), new Vector2(0.5f, 0.5f));
        mScene.Step(0.0625f);
        changed.Add((UIDrawList.Current!.MeshRebuilds, UIDrawList.Current!.MeshPatches));

        Assert.Equal([(0, 5), (0, 0), (0, 5), (0, 0), (5, 0)], changed);
    }
}
