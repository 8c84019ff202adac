/*
 * Checks the tween library against an engine that advances only when a test steps it. Each test
 * starts tweens whose getter and setter close over local variables or engine objects, moves time
 * with Step or StepFrames, then asserts the values and callback counts. The base class builds the
 * engine before each test body and disposes it afterwards. Most expected values are plain
 * fractions because the tests set a linear ease; where the ease is left at its default, only end
 * points, ranges or counts are checked.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Platform.Tweening;

namespace Vantoro.Platform.Tests.Tweening;

public class TweenTests : TweenTest
{
    [Fact]
    public void A_linear_integer_tween_writes_once_per_frame_never_decreasing_and_ends_exactly()
    {
        int value = 0, completions = 0;
        var writes = new List<int>();
        Tween.To(() => value, v => { value = v; writes.Add(v); }, 3, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        // One second at 60 frames per second needs 60 frames. The ten extra frames show that
        // writing stops at the end, and 60 writes for just four distinct values show that
        // unchanged integers are written too.
        Engine.StepFrames(70, 1 / 60f);

        Assert.Equal(60, writes.Count);
        for (int i = 1; i < writes.Count; i++) Assert.True(writes[i] >= writes[i - 1]);
        Assert.Equal(3, writes[^1]);
        Assert.Equal(1, completions);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Margins_move_side_by_side_as_whole_numbers_in_new_offsets()
    {
        var start = new RectOffset(0, 10, 4, 0);
        var value = start;
        Tween.To(() => value, v => value = v, new RectOffset(10, 0, 4, 7), 1f).SetEase(Ease.Linear);

        Engine.Step(0.25f);
        // The right margin falls from 10 to 7.5, which rounds to the even 8, while 2.5 on the left
        // goes down to 2.
        Assert.Equal((2, 8, 4, 2), (value.left, value.right, value.top, value.bottom)); // 2.5 and 1.75 round to 2
        // RectOffset is a reference type and the getter returned start itself, so writing into
        // that instance would change the caller's starting margins.
        Assert.NotSame(start, value);
        Engine.StepFrames(2, 1f);
        Assert.Equal((10, 0, 4, 7), (value.left, value.right, value.top, value.bottom));
        // The cast selects the RectOffset overload, since a bare null does not say which type is
        // being tweened.
        Assert.Throws<ArgumentNullException>(() => Tween.To(() => value, v => value = v, (RectOffset)null!, 1f));
    }

    [Fact]
    public void Integers_round_halves_to_even()
    {
        int value = 0;
        Tween.To(() => value, v => value = v, 5, 1f).SetEase(Ease.Linear);
        // Half of 5 is 2.5, a value that separates rounding to even, giving 2, from rounding away
        // from zero, giving 3.
        Engine.Step(0.5f);
        Assert.Equal(2, value); // 2.5 rounds to 2
    }

    [Fact]
    public void Completion_runs_once_on_the_first_frame_after_the_duration()
    {
        var group = new GameObject("Group").AddComponent<CanvasGroup>();
        int completions = 0;
        // Starts at -1, outside the asserted alpha values, so the later check for 0 also proves
        // that the callback ran after the final value was written.
        float alphaAtCompletion = -1;
        group.TweenFade(0f, 0.5f).SetEase(Ease.Linear).OnComplete(() => { completions++; alphaAtCompletion = group.alpha; });
        // Four steps of 0.1 reach 0.4 of 0.5 seconds, leaving alpha at 1 - 0.8 = 0.2; the fifth
        // step completes the fade.
        Engine.StepFrames(4, 0.1f);
        Assert.Equal(0, completions);
        Assert.Equal(0.2f, group.alpha, 4);
        Engine.Step(0.1f);
        Assert.Equal(1, completions);
        Assert.Equal(0f, alphaAtCompletion);
        Engine.StepFrames(5, 0.1f);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_delay_postpones_the_start_and_the_start_value_is_read_when_it_starts()
    {
        float value = 0f;
        int starts = 0;
        var tween = Tween.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(1f).OnStart(() => starts++);
        Engine.Step(0.5f);
        Assert.False(tween.HasStarted);
        // Changed during the delay, after the tween was created, so a start value captured at
        // creation would be 0 instead of 5.
        value = 5f;
        Engine.Step(0.5f);
        Assert.Equal(1, starts);
        Assert.Equal(5f, ((Tweener<float>)tween).StartValue);
        // Halfway through the one-second run that follows the delay: 5 + (10 - 5) * 0.5 = 7.5.
        Engine.Step(0.5f);
        Assert.Equal(7.5f, value, 4);
    }

    [Fact]
    public void Killing_stops_without_completing_unless_asked_to_complete()
    {
        float a = 0f, b = 0f;
        int aDone = 0, bDone = 0, bKilled = 0;
        var ta = Tween.To(() => a, v => a = v, 1f, 1f).OnComplete(() => aDone++);
        var tb = Tween.To(() => b, v => b = v, 1f, 1f).OnComplete(() => bDone++).OnKill(() => bKilled++);
        Engine.Step(0.25f);
        ta.Kill();
        tb.Kill(complete: true);
        // The second kill meets a tween that has already ended and must do nothing; otherwise
        // bDone and bKilled would reach 2.
        tb.Kill(complete: true);
        // Neither tween sets an ease, so the value reached at 0.25 seconds is remembered rather
        // than calculated; it must stay frozen there.
        float aAtKill = a;
        Engine.StepFrames(5, 0.25f);

        Assert.Equal(aAtKill, a);
        Assert.Equal(0, aDone);
        Assert.Equal(1f, b);
        Assert.Equal(1, bDone);
        Assert.Equal(1, bKilled);
        Assert.False(ta.IsActive);
    }

    [Fact]
    public void A_tween_of_a_destroyed_target_is_dropped()
    {
        var go = new GameObject("Mover");
        int completions = 0;
        go.transform.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        Engine.Step(0.5f);
        // Destroys the target halfway through. The later steps run well past the one-second
        // duration, so a tween that was still alive would have completed.
        EngineObject.DestroyImmediate(go);
        Engine.StepFrames(4, 0.5f);
        Assert.Equal(0, completions);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void A_getter_that_fails_drops_the_tween_without_completing()
    {
        int completions = 0;
        // The getter throws when the engine reads the start value, not in Tween.To. The exception
        // must not escape the step: it ends the tween and its text appears in a warning.
        Tween.To(() => throw new InvalidOperationException("no canvas group"), _ => { }, 1f, 0.5f).OnComplete(() => completions++);
        Engine.StepFrames(10, 0.1f);
        Assert.Equal(0, completions);
        Assert.True(Log.Contains(LogLevel.Warning, "no canvas group"));
    }

    [Fact]
    public void Scaled_tweens_pause_with_the_time_scale_and_unscaled_ones_do_not()
    {
        float scaled = 0f, unscaled = 0f;
        Tween.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        // SetUpdate(true) makes this tween follow unscaled time, so with a time scale of 0 it
        // still gets the full 0.5 seconds of the step.
        Tween.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Time.timeScale = 0f;
        Engine.Step(0.5f);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 4);
    }

    [Fact]
    public void A_splash_fades_in_holds_and_fades_out_reaching_zero_at_two_and_a_half_seconds()
    {
        var group = new GameObject("Group").AddComponent<CanvasGroup>();
        group.alpha = 0f;
        int done = 0;
        group.TweenFade(1f, 0.5f);
        // Both fades drive the same alpha. This one reads its start value when its delay ends at 2
        // seconds, by which time the first fade has left alpha at 1; reading it now would fade
        // from 0 to 0.
        group.TweenFade(0f, 0.5f).SetDelay(2f).OnComplete(() => done++);

        var samples = new Dictionary<int, float>();
        for (int frame = 1; frame <= 30; frame++)
        {
            Engine.Step(0.1f);
            samples[frame] = group.alpha;
            if (frame == 24) Assert.Equal(0, done);
        }
        // Frame n ends at n * 0.1 seconds: 5 is the end of the fade in, 20 the end of the hold, 22
        // inside the fade out and 25 its end. Frame 22 gets a range because the default ease
        // applies.
        Assert.Equal(1f, samples[5]);
        Assert.Equal(1f, samples[20], 4);
        Assert.InRange(samples[22], 0.01f, 0.99f);
        Assert.Equal(0f, samples[25]);
        Assert.Equal(1, done);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void Vectors_colours_rectangles_and_texts_interpolate()
    {
        var v = Vector3.Zero;
        var c = Color.black;
        var r = new Rect(0, 0, 0, 0);
        var s = "";
        Tween.To(() => v, x => v = x, new Vector3(2, 4, 6), 1f).SetEase(Ease.Linear);
        Tween.To(() => c, x => c = x, Color.white, 1f).SetEase(Ease.Linear);
        Tween.To(() => r, x => r = x, new Rect(10, 10, 100, 100), 1f).SetEase(Ease.Linear);
        Tween.To(() => s, x => s = x, "你好世界", 1f).SetEase(Ease.Linear);
        Engine.Step(0.5f);
        Assert.Equal(new Vector3(1, 2, 3), v);
        Assert.Equal(0.5f, c.g, 4);
        Assert.Equal(new Rect(5, 5, 50, 50), r);
        // Text is revealed by length: half of four characters is the first two.
        Assert.Equal("你好", s);
    }

    [Fact]
    public void Yoyo_loops_end_back_at_the_start()
    {
        float value = 0f;
        int completions = 0;
        // Two loops of 0.5 seconds make one second: 1 at 0.5, back to 0.5 at 0.75 and 0 at the
        // end. Completion counts the whole run, not each loop.
        Tween.To(() => value, x => value = x, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => completions++);
        Engine.Step(0.5f);
        Engine.Step(0.25f);
        Assert.Equal(0.5f, value, 4);
        Engine.Step(0.25f);
        Assert.Equal(0f, value);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_shake_stays_within_its_strength_and_ends_where_it_began()
    {
        var go = new GameObject("Shaken");
        go.transform.localPosition = new Vector3(5, 5, 0);
        go.transform.TweenShakePosition(1f, new Vector3(2, 3, 0), vibrato: 20);
        bool moved = false;
        // 59 frames stop just short of the one-second duration, so each sample is taken while the
        // shake is running. The 0.0001 margin allows for float rounding.
        for (int i = 0; i < 59; i++)
        {
            Engine.Step(1 / 60f);
            var offset = go.transform.localPosition - new Vector3(5, 5, 0);
            Assert.InRange(MathF.Abs(offset.X), 0f, 2.0001f);
            Assert.InRange(MathF.Abs(offset.Y), 0f, 3.0001f);
            moved |= offset != Vector3.Zero;
        }
        Engine.StepFrames(3);
        // Without this check a shake that never moved the object would pass the range and
        // end-position assertions.
        Assert.True(moved);
        Assert.Equal(new Vector3(5, 5, 0), go.transform.localPosition);
    }

    [Fact]
    public void Anchored_moves_and_graphic_fades_keep_what_they_do_not_animate()
    {
        Screen.SetResolution(1080, 1920);
        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var image = new GameObject("Image", typeof(RectTransform)).AddComponent<Image>();
        image.transform.SetParent(canvas.transform, false);
        image.color = new Color(1, 0, 0, 1);
        image.rectTransform.TweenAnchorPos(new Vector2(100, 50), 1f).SetEase(Ease.Linear);
        // The callback sets green while the fade drives alpha. Both must survive in the same
        // frame, giving (1, 1, 0, 0.5) halfway.
        image.TweenFade(0f, 1f).SetEase(Ease.Linear).OnUpdate(() => image.color = image.color with { g = 1f });
        Engine.Step(0.5f);
        Assert.Equal(new Vector2(50, 25), image.rectTransform.anchoredPosition);
        Assert.Equal(new Color(1, 1, 0, 0.5f), image.color);
        Engine.Step(0.5f);
        Assert.Equal(new Color(1, 1, 0, 0f), image.color);
    }

    [Fact]
    public void Kill_all_and_kill_by_target_report_how_many_stopped()
    {
        var go = new GameObject("Target");
        go.transform.TweenScale(Vector3.One * 2, 1f);
        go.transform.TweenLocalRotate(new Vector3(0, 0, 90), 1f);
        float x = 0f;
        // This tween has no target, so killing by transform stops the two above and leaves this
        // one for KillAll to count.
        Tween.To(() => x, v => x = v, 1f, 1f);
        Assert.Equal(2, Tween.Kill(go.transform));
        Assert.Equal(1, Tween.KillAll());
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Bad_arguments_are_refused()
    {
        float x = 0f;
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.To(() => x, v => x = v, 1f, float.NaN));
        Assert.Throws<ArgumentNullException>(() => Tween.To(null!, v => x = v, 1f, 1f));
        var t = Tween.To(() => x, v => x = v, 1f, 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetEase((Ease)99));
        // The base class disposes the engine again after the test, so Dispose has to accept a
        // second call. With no engine running, a tween cannot be created.
        Engine.Dispose();
        Assert.Throws<InvalidOperationException>(() => Tween.To(() => x, v => x = v, 1f, 1f));
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_delay()
    {
        int calls = 0;
        // Checked at 0.2 seconds, before the delay is over, and at 0.7, long after it, so a
        // repeating call would be counted more than once.
        Tween.DelayedCall(0.3f, () => calls++);
        Engine.StepFrames(2, 0.1f);
        Assert.Equal(0, calls);
        Engine.StepFrames(5, 0.1f);
        Assert.Equal(1, calls);
    }
}
