/*
 * Steps the engine in small fixed slices and checks where the animation component has moved its
 * target. Slide builds the common clip, Run advances time, and the tests then read the transform,
 * the canvas group or the play state. Curves are also tested alone, without a clip. The alias is
 * needed because inside this namespace the bare name Animation means the namespace, not the
 * component.
 */
using Player = Vantoro.Engine.Animation;

namespace Vantoro.Engine.Tests.Animation;

public class AnimationTests : EngineTest
{
    private readonly GameObject mTarget;
    private readonly Player mAnimation;

    public AnimationTests()
    {
        mTarget = new GameObject("Animated");
        mAnimation = mTarget.AddComponent<Player>();
    }

    /// <summary>
    /// The later key is added first, so the curve has to order keys by time. It rises from 0 to 10
    /// in one second, making x ten times the clip's time.
    /// </summary>
    private static AnimationClip Slide(WrapMode mode)
    {
        var curve = new AnimationCurve();
        curve.AddKey(1f, 10f);
        curve.AddKey(0f, 0f);
        var clip = new AnimationClip { wrapMode = mode };
        clip.SetCurve("localPosition.x", curve);
        return clip;
    }

    private void Run(float seconds)
    {
        // Rounded because a float quotient may fall just short of a whole number; 1.25 seconds
        // make 25 steps. Use multiples of 0.05.
        for (int i = 0; i < (int)Math.Round(seconds / 0.05f); i++) Engine.Step(0.05f);
    }

    /// <summary>
    /// Once holds 10 and stops after its second. At 1.25 Loop is at 0.25 again, giving 2.5, while
    /// PingPong is on its way back at 0.75, giving 7.5; at 2.5 it is rising again at 0.5, giving 5.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, 0.5f, 5f, true)]
    [InlineData(WrapMode.Once, 1.5f, 10f, false)]
    [InlineData(WrapMode.Loop, 1.25f, 2.5f, true)]
    [InlineData(WrapMode.PingPong, 1.25f, 7.5f, true)]
    [InlineData(WrapMode.PingPong, 2.5f, 5f, true)]
    public void A_clip_drives_its_property_over_time_by_its_wrap_mode(WrapMode mode, float seconds, float x, bool playing)
    {
        mAnimation.AddClip(Slide(mode), "slide");
        Assert.True(mAnimation.Play("slide"));

        Run(seconds);

        Assert.Equal(x, mTarget.transform.localPosition.X, 3);
        Assert.Equal(playing, mAnimation.IsPlaying("slide"));
        Assert.Equal(playing, mAnimation.isPlaying);
    }

    [Fact]
    public void Untouched_axes_keep_their_values_and_alpha_reaches_the_canvas_group()
    {
        mTarget.transform.localPosition = new System.Numerics.Vector3(0, 3, 4);
        var group = mTarget.AddComponent<CanvasGroup>();
        var clip = Slide(WrapMode.Once);
        var fade = new AnimationCurve();
        fade.AddKey(0f, 1f);
        fade.AddKey(1f, 0f);
        clip.SetCurve("alpha", fade);
        mAnimation.AddClip(clip, "in");

        Assert.True(mAnimation.Play());
        Run(0.5f);

        var p = mTarget.transform.localPosition;
        Assert.Equal((5f, 3f, 4f), (MathF.Round(p.X, 3), p.Y, p.Z));
        Assert.Equal(0.5f, group.alpha, 3);
        // Stop neither rewinds nor finishes the clip: x stays at 5 through another half second.
        mAnimation.Stop();
        Run(0.5f);
        Assert.Equal(5f, mTarget.transform.localPosition.X, 3);
    }

    [Fact]
    public void A_key_at_the_time_of_another_replaces_it_and_the_curve_holds_outside_its_keys()
    {
        var curve = new AnimationCurve();
        curve.AddKey(2f, 4f);
        curve.AddKey(1f, 2f);
        // Replaces the value 4 at time 2, so 1.5 gives (2 + 6) / 2 = 4, where the old key would
        // have given 3.
        curve.AddKey(2f, 6f);

        Assert.Equal(2, curve.length);
        Assert.Equal((2f, 2f, 4f, 6f), (curve.Evaluate(0f), curve.Evaluate(1f), curve.Evaluate(1.5f), curve.Evaluate(9f)));
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
        Assert.Throws<ArgumentException>(() => curve.AddKey(float.NaN, 1f));
    }

    [Fact]
    public void Unknown_names_and_properties_change_nothing_and_say_so()
    {
        mAnimation.AddClip(Slide(WrapMode.Loop), "slide");

        Assert.False(mAnimation.Play("none"));
        Assert.False(mAnimation.isPlaying);
        var error = Assert.Throws<ArgumentException>(() => new AnimationClip().SetCurve("position.x", new AnimationCurve()));
        Assert.Contains("'position.x' is no animated property", error.Message);
        // With its only clip gone, Play without a name has nothing to start and returns false.
        mAnimation.RemoveClip("slide");
        Assert.Equal(0, mAnimation.GetClipCount());
        Assert.False(mAnimation.Play());
    }
}
