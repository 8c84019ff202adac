/*
 * Checks how VTSpriteAnimation cuts a sheet into numbered frames and plays the row of its current
 * action. Make wakes a configured component under the scene's canvas, Play advances the clock and
 * lists the frame seen after each step, and the tests compare those lists with the expected sprite
 * names. A sprite's name is its frame index, so with four columns row r holds frames 4r to 4r + 3.
 * xUnit builds a new instance for each case, so no scene is carried from one case to the next.
 */
using System.Numerics;
using Vantoro.Engine;
using VT_Game;

namespace Vantoro.Host.Tests.Ui.Animation;

public sealed class VTSpriteAnimationTests : IDisposable
{
    // Frame interval at the default rate is 0.1 s; a step of 0.11 s makes exactly one frame change per step.
    private const float Step = 0.11f;

    private readonly CanvasScene mScene = new();

    public void Dispose() => mScene.Dispose();

    /// <summary>A UI-mode animation set up as a template would place it: fields first, then the component wakes.</summary>
    private VTSpriteAnimation Make(Texture2D? sheet, Action<VTSpriteAnimation>? configure = null)
    {
        var go = mScene.Object("hero", new Vector2(10, 10), active: false);
        var anim = go.AddComponent<VTSpriteAnimation>();
        anim.texture = sheet;
        // Set before configure runs, so that a test can still choose world mode by setting ui back
        // to false.
        anim.ui = true;
        configure?.Invoke(anim);
        // Components added to an inactive object wake when it becomes active, as an instantiated template's do.
        go.SetActive(true);
        return anim;
    }

    private static string Shown(VTSpriteAnimation anim) => anim.GetComponent<Image>()?.sprite?.name ?? "none";

    /// <summary>
    /// Reads the frame after each step, so the one shown on waking is not in the list: a row that
    /// starts at 8 is first seen as 9.
    /// </summary>
    private List<string> Play(VTSpriteAnimation anim, int steps)
    {
        var seen = new List<string>();
        for (int i = 0; i < steps; i++)
        {
            mScene.Step(Step);
            seen.Add(Shown(anim));
        }
        return seen;
    }

    [Fact]
    public void A_256_sheet_cuts_into_16_frames_of_64_and_the_left_row_plays_frames_8_to_11()
    {
        var anim = Make(CanvasScene.Sheet(4, 4, 64), a => a.aniTriget = VTSpriteAnimation.Action.Left);

        // Waking shows frame 0 although the Left row starts at 8; the row comes in with the first
        // frame change.
        Assert.Equal("0", Shown(anim));
        Assert.Equal(0.4f, anim.onceTime, 5);
        var frames = Play(anim, 6);

        Assert.Equal(["9", "10", "11", "8", "9", "10"], frames);
        var sprite = anim.GetComponent<Image>()!.sprite!;
        // The sixth step shows frame 10 = 2 * 4 + 2, which is column 2 of row 2, so its corner
        // lies at 2 * 64 = 128 on both axes.
        Assert.Equal(new Rect(128, 128, 64, 64), sprite.rect);
        Assert.Equal(new Vector2(64, 64), anim.GetComponent<RectTransform>()!.rect.size);
        Assert.False(anim.GetComponent<Image>()!.raycastTarget);
    }

    [Fact]
    public void An_action_whose_row_is_not_in_the_sheet_plays_the_first_row()
    {
        // The default action's row starts at frame 12, but 4 × 3 cells end at frame 11, so frames
        // 0 to 3 play instead.
        var anim = Make(CanvasScene.Sheet(4, 3, 8), a => a.VCount = 3);

        Assert.Equal(["1", "2", "3", "0", "1"], Play(anim, 5));
    }

    [Fact]
    public void SetAction_shows_the_new_row_at_once_and_the_same_action_does_not_restart_it()
    {
        var anim = Make(CanvasScene.Sheet(4, 4, 8));
        Play(anim, 2);

        anim.SetAction((int)VTSpriteAnimation.Action.Up);
        Assert.Equal("0", Shown(anim));
        Assert.Equal(["1", "2"], Play(anim, 2));
        // Frame 2 must stay and run on to 3; a restart would show 0 here.
        anim.SetAction((int)VTSpriteAnimation.Action.Up);
        Assert.Equal("2", Shown(anim));
        Assert.Equal(["3", "0"], Play(anim, 2));
    }

    [Fact]
    public void Holding_shows_the_first_frame_of_the_action_until_released()
    {
        var anim = Make(CanvasScene.Sheet(4, 4, 8), a => a.aniTriget = VTSpriteAnimation.Action.Right);
        Play(anim, 2);

        anim.SetStop(true);
        Assert.Equal(["4", "4", "4"], Play(anim, 3));
        anim.SetStop(false);
        Assert.NotEqual("4", Play(anim, 1)[0]);
    }

    [Fact]
    public void Without_loop_the_object_goes_inactive_after_the_rows_last_frame_and_Play_brings_it_back()
    {
        var anim = Make(CanvasScene.Sheet(4, 4, 8), a => a.loop = false);

        // The fourth step finds no frame after 15, so it keeps that sprite and deactivates the
        // object.
        Assert.Equal(["13", "14", "15", "15"], Play(anim, 4));
        Assert.False(anim.gameObject.activeSelf);
        anim.Play();
        Assert.True(anim.gameObject.activeSelf);
        Assert.Equal(["13"], Play(anim, 1));
    }

    [Theory]
    [InlineData(200, 50, 100, 25)]
    [InlineData(50, 200, 25, 100)]
    [InlineData(80, 60, 80, 60)]
    public void The_size_limit_scales_the_native_size_down_keeping_its_aspect(int width, int height, float expectedW, float expectedH)
    {
        // Four times the frame size each way, so that the 4 × 4 cut gives frames of width ×
        // height. For 200 × 50 the longer side sets the scale, 100 / 200 = 0.5, giving 100 × 25;
        // 80 × 60 is within the limit and stays.
        var sheet = new Texture2D(width * 4, height * 4);
        var anim = Make(sheet, a => a.limit = 100);
        mScene.Step(Step);

        Assert.Equal(new Vector2(expectedW, expectedH), anim.GetComponent<RectTransform>()!.rect.size);
    }

    [Fact]
    public void World_mode_shows_the_frames_on_a_sprite_renderer()
    {
        var anim = Make(CanvasScene.Sheet(4, 4, 8), a => a.ui = false);
        mScene.Step(Step);

        Assert.Null(anim.GetComponent<Image>());
        Assert.Equal("13", anim.GetComponent<SpriteRenderer>()!.sprite!.name);
    }

    [Fact]
    public void A_script_gives_the_sheet_after_creation_and_Play_cuts_it()
    {
        // The object is active already, so the component wakes inside AddComponent while it has no
        // sheet.
        var go = mScene.Object("late", new Vector2(10, 10));
        var anim = go.AddComponent<VTSpriteAnimation>();
        mScene.Step(Step);
        Assert.Null(go.GetComponent<SpriteRenderer>());

        anim.texture = CanvasScene.Sheet(2, 2, 8);
        anim.hCount = anim.VCount = 2;
        anim.aniTriget = VTSpriteAnimation.Action.Right;
        anim.Play();

        Assert.Equal("0", go.GetComponent<SpriteRenderer>()!.sprite!.name);
        mScene.Step(Step);
        // With two columns the Right row is frames 2 and 3, so the first change after frame 0
        // lands on 3.
        Assert.Equal("3", go.GetComponent<SpriteRenderer>()!.sprite!.name);
    }

    /// <summary>
    /// Two kinds of failure: 0, -1 or 40 columns or rows on a 32-pixel sheet leave no sprite at
    /// all, while a bad rate still cuts the sheet and stays on frame 0.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 10, 1, "cannot be cut", "none")]
    [InlineData(4, -1, 10, 1, "cannot be cut", "none")]
    [InlineData(40, 4, 10, 1, "cannot be cut", "none")]
    [InlineData(4, 4, 0, 1, "cannot play", "0")]
    [InlineData(4, 4, 10, -2, "cannot play", "0")]
    public void Counts_that_cannot_cut_the_sheet_or_a_rate_that_is_not_positive_show_nothing_wrong(int columns, int rows, int frame, int speed, string logged, string shown)
    {
        var anim = Make(CanvasScene.Sheet(4, 4, 8), a => { a.hCount = columns; a.VCount = rows; a.frame = frame; a.speed = speed; });
        string first = Shown(anim);

        var frames = Play(anim, 3);
        anim.SetAction(0);
        anim.SetStop(true);
        Play(anim, 1);

        Assert.All(frames, f => Assert.Equal(first, f));
        Assert.Contains(mScene.Errors, e => e.Contains(logged));
        Assert.Equal(shown, first);
    }
}
