/*
 * Checks that EasyAnimation moves, scales, fades and rotates its object over time and reports the
 * start and end of a playback once. Make configures a component on an inactive object and then
 * activates it, and Run steps the scene in frames of 0.05 s while sampling a value. The listeners
 * append to mCalls, so its content shows both the order and the number of callbacks. Several tests
 * step on after the end to prove that nothing more happens.
 */
using System.Numerics;
using EasyAnimationSpace;
using Vantoro.Engine;

namespace Vantoro.Host.Tests.Ui.Easing;

public sealed class EasyAnimationTests : IDisposable
{
    private const float Frame = 0.05f;

    private readonly CanvasScene mScene = new();
    private readonly List<string> mCalls = new();

    public void Dispose() => mScene.Dispose();

    /// <summary>An animation configured before its object is enabled, as a template places it, with its callbacks recorded.</summary>
    private EasyAnimation Make(Action<EasyAnimation> configure, bool withImage = false)
    {
        var go = mScene.Object("eased", new Vector2(10, 10), active: false);
        // Added before the animation and before waking, so that a fade finds its graphic when it
        // starts.
        if (withImage) go.AddComponent<Image>();
        var anim = go.AddComponent<EasyAnimation>();
        // Comes before configure, so that a test can turn it off and call Play itself.
        anim.isAutoPlay = true;
        configure(anim);
        // The listeners must be in place before SetActive, since an auto-played animation can
        // report its start as it is enabled.
        anim.addListener(() => mCalls.Add("start"), PlayActionType.On_Start);
        anim.addListener(() => mCalls.Add("end"), PlayActionType.On_End);
        go.SetActive(true);
        return anim;
    }

    private List<float> Run(int frames, Func<float> read)
    {
        var seen = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            mScene.Step(Frame);
            seen.Add(read());
        }
        return seen;
    }

    [Fact]
    public void An_enlarge_stays_below_its_target_while_running_and_ends_exactly_on_it()
    {
        var anim = Make(a => { a.rectSize = new Vector3(2, 2, 2); a.animationTime = 0.25f; });

        // Four frames are 0.2 s of the 0.25 s, so the animation must still be running and short of
        // its target.
        var scales = Run(4, () => anim.transform.localScale.X);
        Assert.All(scales, s => Assert.InRange(s, 1f, 1.9999f));
        // Equal to its own sorted copy, so the scale never shrinks between samples.
        Assert.Equal(scales.OrderBy(s => s), scales);
        Assert.True(anim.isPlaying);

        Run(4, () => 0);
        Assert.Equal(new Vector3(2, 2, 2), anim.transform.localScale);
        Assert.False(anim.isPlaying);
        Assert.Equal(["start", "end"], mCalls);
    }

    [Fact]
    public void Ping_pong_looping_goes_forth_and_back_forever_until_Stop_which_ends_on_the_start()
    {
        var anim = Make(a => { a.mode = EasyAnimation.ModeEnum.Move; a.vector_To = new Vector3(100, 0, 0); a.isBack = true; a.isLoop = true; a.animationTime = 0.2f; });

        // 60 frames are 3 s, fifteen times the animation time of 0.2 s, which leaves room for many
        // passes; still only the one start is reported.
        var xs = Run(60, () => anim.transform.localPosition.X);
        Assert.True(xs.Max() > 80, "goes forth");
        Assert.True(xs.Count(x => x < 1) >= 3, "comes back on every pass");
        Assert.Equal(["start"], mCalls);

        anim.Stop();
        Assert.Equal(0f, anim.transform.localPosition.X, 4);
        Assert.Equal(["start", "end"], mCalls);
        // Stepping on after Stop shows that the loop is really over: the object stays at the start
        // and no second end is reported.
        Assert.All(Run(5, () => anim.transform.localPosition.X), x => Assert.Equal(0f, x, 4));
        Assert.Equal(["start", "end"], mCalls);
    }

    [Fact]
    public void A_reversed_fade_runs_from_the_end_opacity_to_the_start_one()
    {
        var anim = Make(a => { a.mode = EasyAnimation.ModeEnum.Fade; a.startAlpha = 0.2f; a.endAlpha = 1f; a.isReverse = true; a.animationTime = 0.1f; }, withImage: true);
        var image = anim.GetComponent<Image>()!;

        Assert.True(anim.isImage);
        // Read before any step: enabling alone must already put the image at the opacity the
        // reversed fade starts from.
        Assert.Equal(1f, image.color.a, 4);
        Run(6, () => 0);

        Assert.Equal(0.2f, image.color.a, 4);
        Assert.Equal(["start", "end"], mCalls);
    }

    [Fact]
    public void A_fade_without_a_graphic_ends_its_pass_at_once()
    {
        var anim = Make(a => a.mode = EasyAnimation.ModeEnum.Fade);

        Run(2, () => 0);

        Assert.False(anim.isImage);
        Assert.False(anim.isPlaying);
        Assert.Equal(["start", "end"], mCalls);
    }

    [Fact]
    public void A_rotation_ends_on_its_target_angles_and_rPlay_starts_again_from_the_recorded_ones()
    {
        var anim = Make(a => { a.mode = EasyAnimation.ModeEnum.Rotate; a.lastRotation = new Vector3(0, 0, 90); a.easetype = EaseActionMethod.OutQuad; });
        Run(8, () => 0);
        Assert.Equal(90f, anim.transform.localEulerAngles.Z, 3);

        anim.rPlay();
        // No frame has passed since rPlay, so the angle must already have left 90 and be back in
        // the first half of the turn.
        Assert.InRange(anim.transform.localEulerAngles.Z, 0f, 45f);
        Assert.Equal(["start", "end", "start"], mCalls);
    }

    [Fact]
    public void Play_while_playing_does_nothing_and_disabling_finishes_the_playback()
    {
        var anim = Make(a => a.rectSize = new Vector3(3, 3, 3));
        mScene.Step(Frame);

        anim.Play();
        // Disabling in the middle jumps to the target and reports the end; the frames run
        // afterwards must not report it again.
        anim.enabled = false;

        Assert.Equal(["start", "end"], mCalls);
        Assert.Equal(new Vector3(3, 3, 3), anim.transform.localScale);
        Run(3, () => 0);
        Assert.Equal(["start", "end"], mCalls);
    }

    [Fact]
    public void A_removed_listener_is_not_called()
    {
        int called = 0;
        // Kept in a variable because removal needs the same delegate; a second lambda with the
        // same body would not match the first.
        System.Action listener = () => called++;
        var anim = Make(a => a.isAutoPlay = false);
        anim.addListener(listener, PlayActionType.On_End);
        anim.removeListener(listener, PlayActionType.On_End);

        anim.Play();
        Run(8, () => 0);

        Assert.Equal(0, called);
        Assert.Equal(["start", "end"], mCalls);
    }
}
