/*
 * Exercises the tween helpers that scripts call, on bare game objects and without a UI root. A
 * test starts a tween, advances the engine with Run in frames of 0.1 s, and compares the object at
 * a midpoint and at the end. Completion callbacks are Lua functions that raise a global counter,
 * read back through the same Lua state. Expected midpoints follow from the share of the duration
 * that has passed, so changing the frame length or a duration means working them out again.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Platform.Tweening;
using HostUtil = Vantoro.Host.Util;

namespace Vantoro.Host.Tests.Ui;

public sealed class TweenHelperTests : IDisposable
{
    private readonly UiScene mScene = new(withRoot: false);

    public void Dispose() => mScene.Dispose();

    private void Run(float seconds, float frame = 0.1f)
    {
        // Rounding guards against a quotient that lands just below a whole number, where a plain
        // cast would lose a frame. Run(2.4f) gives 24 frames, and a time under half a frame gives
        // none.
        int frames = (int)Math.Round(seconds / frame);
        mScene.Engine.StepFrames(frames, frame);
    }

    [Fact]
    public void MoveToBySpeed_gives_the_travel_time_and_arrives_then()
    {
        var mover = new GameObject("Mover");
        var target = new GameObject("Target");
        target.transform.position = new Vector3(6, 8, 0);

        // The distance from the origin to (6, 8, 0) is 10, so a speed of 4 takes 2.5 s.
        float duration = HostUtil.MoveToBySpeed(mover, target, 4f);
        // Moving the target after the call shows that the destination was read when the tween
        // began and is not followed.
        target.transform.position = new Vector3(100, 0, 0);
        Run(2.4f);
        Assert.NotEqual(new Vector3(6, 8, 0), mover.transform.position);
        Run(0.1f);

        Assert.Equal(2.5f, duration);
        Assert.Equal(new Vector3(6, 8, 0), mover.transform.position);
    }

    [Fact]
    public void MoveToBySpeed_at_the_same_place_or_with_a_null_object_returns_0_and_nothing_moves()
    {
        var mover = new GameObject("Mover");
        mover.transform.position = new Vector3(1, 2, 3);
        var twin = new GameObject("Twin");
        twin.transform.position = new Vector3(1, 2, 3);

        Assert.Equal(0f, HostUtil.MoveToBySpeed(mover, twin, 5f));
        Assert.Equal(0f, HostUtil.MoveToBySpeed(null, twin, 5f));
        Assert.Equal(0f, HostUtil.MoveToBySpeed(mover, null, 5f));
        // The new object sits at the origin, away from the mover, so the call can't return 0 early
        // for equal positions and has to reject the zero speed.
        Assert.Throws<ArgumentOutOfRangeException>(() => HostUtil.MoveToBySpeed(mover, new GameObject("Far"), 0f));
        Run(0.5f);

        Assert.Equal(new Vector3(1, 2, 3), mover.transform.position);
    }

    [Fact]
    public void MoveToNumber_sets_once_per_frame_never_decreasing_and_ends_exactly_at_the_target()
    {
        // The getter and setter share one global, and the setter also logs its values in order, so
        // the test can see the steps on the way and not just the final number.
        mScene.Lua.DoString("value = 0; sets = {}; function get() return value end; function set(v) value = v; sets[#sets + 1] = v end");

        HostUtil.MoveToNumber(mScene.Lua.GetFunction("get")!, mScene.Lua.GetFunction("set")!, 3, 1f);
        Run(1.5f);

        var sets = ((string)mScene.Lua.DoString("return table.concat(sets, ',')")![0]!).Split(',').Select(int.Parse).ToArray();
        // Run covers 15 frames but the tween lasts 10, so ten entries mean one set per frame and
        // none after the end.
        Assert.Equal(10, sets.Length);
        // Ten sets on the way to 3 must repeat values. Comparing with the sorted copy allows
        // repeats but fails on any step backwards.
        Assert.Equal(sets.Order(), sets);
        Assert.Equal(3, sets[^1]);
    }

    [Fact]
    public void ChangeAlpha_calls_its_function_once_on_the_first_frame_after_the_time_with_the_alpha_at_the_target()
    {
        var go = new GameObject("Panel", typeof(RectTransform));
        var group = go.AddComponent<CanvasGroup>();
        mScene.Lua.DoString("calls = 0; function done() calls = calls + 1 end");
        var calls = () => (double)mScene.Lua.DoString("return calls")![0]!;

        HostUtil.ChangeAlpha(go, 0f, 0.5f, mScene.Lua.GetFunction("done"));
        Run(0.4f);
        Assert.Equal(0d, calls());
        // Four of five frames have passed, so an alpha that began at 1 has one fifth left.
        Assert.Equal(0.2f, group.alpha, 3);
        Run(0.1f);
        Assert.Equal(1d, calls());
        Assert.Equal(0f, group.alpha);
        // The extra second would expose a callback that fires again after completion.
        Run(1f);

        Assert.Equal(1d, calls());
    }

    [Fact]
    public void A_tween_on_a_missing_component_is_dropped_and_its_completion_never_runs()
    {
        var go = new GameObject("Bare");
        mScene.Lua.DoString("calls = 0; function done() calls = calls + 1 end");

        // The object has neither a canvas group nor a graphic. These two calls accept that quietly
        // and the tweens go away, while SortingOrderTo below throws during the call when there is
        // no canvas.
        HostUtil.ChangeAlpha(go, 0f, 0.2f, mScene.Lua.GetFunction("done"));
        HostUtil.AlphaTo(go, 0f, 0.2f);
        Run(0.5f);

        Assert.Equal(0d, mScene.Lua.DoString("return calls")![0]);
        Assert.Equal(0, Tween.ActiveCount);
        Assert.Throws<InvalidOperationException>(() => HostUtil.SortingOrderTo(go, 3, 1f));
        Assert.Throws<ArgumentNullException>(() => HostUtil.ScaleTo(null!, 1, 1, 1, 1f, null));
    }

    [Fact]
    public void SortingOrderTo_turns_the_canvas_sorting_on_at_once_and_counts_to_the_order()
    {
        var go = new GameObject("Layer", typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();

        HostUtil.SortingOrderTo(go, 10, 1f);
        // The flag is set inside the call, before a frame runs, while the order still has its
        // starting value of 0.
        Assert.True(canvas.overrideSorting);
        Assert.Equal(0, canvas.sortingOrder);
        Run(0.5f);
        Assert.Equal(5, canvas.sortingOrder);
        Run(0.5f);

        Assert.Equal(10, canvas.sortingOrder);
    }

    [Fact]
    public void RotateTo_turns_the_angles_as_plain_numbers_the_long_way_round()
    {
        var go = new GameObject("Wheel");
        go.transform.localEulerAngles = new Vector3(0, 0, 350);

        HostUtil.RotateTo(go, 0, 0, 10, 1f);
        Run(0.5f);
        // Halfway between 350 and 10 as plain numbers is 180. The short way round would pass
        // through 0 instead.
        Assert.Equal(180f, go.transform.localEulerAngles.Z, 2);
        Run(0.5f);

        Assert.Equal(10f, go.transform.localEulerAngles.Z, 2);
    }

    [Fact]
    public void AlphaTo_keeps_colour_changes_made_during_the_fade()
    {
        var image = new GameObject("Icon", typeof(RectTransform)).AddComponent<Image>();
        image.color = Color.white;

        HostUtil.AlphaTo(image.gameObject, 0f, 1f);
        Run(0.5f);
        // The current alpha is kept and only the colour changes. Red survives to the end because
        // the tween writes alpha alone; writing back a colour stored at the start would restore
        // white.
        image.color = new Color(1f, 0f, 0f, image.color.a);
        Run(0.5f);

        Assert.Equal(new Color(1f, 0f, 0f, 0f), image.color);
    }

    [Fact]
    public void ScaleTo_and_MoveTo_call_their_function_once_MoveToWorld_eases_and_rejects_unknown_codes()
    {
        var go = new GameObject("Card");
        mScene.Lua.DoString("calls = 0; function done() calls = calls + 1 end");
        var done = mScene.Lua.GetFunction("done");

        HostUtil.ScaleTo(go, 2, 2, 2, 0.5f, done);
        var move = HostUtil.MoveTo(go, 1, 2, 3, 0.5f, done);
        var other = new GameObject("Other");
        HostUtil.MoveToWorld(other, 10, 0, 0, 1f, 5);
        // The bad code is refused before it can disturb the move already running on the same
        // object, which still reaches 10 at the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => HostUtil.MoveToWorld(other, 0, 0, 0, 1f, 36));
        Run(0.5f);
        // At half time linear travel would be at 5, so 2.5 shows that an easing curve was applied.
        Assert.Equal(2.5f, other.transform.position.X, 3);
        Run(1f);

        Assert.Equal(new Vector3(2, 2, 2), go.transform.localScale);
        Assert.Equal(new Vector3(1, 2, 3), go.transform.localPosition);
        Assert.True(move.IsComplete);
        // Both tweens were given the same function, so two calls mean one for each.
        Assert.Equal(2d, mScene.Lua.DoString("return calls")![0]);
        Assert.Equal(new Vector3(10, 0, 0), other.transform.position);
    }

    [Fact]
    public void FastShake_ends_where_it_began_and_a_destroyed_object_drops_its_tween()
    {
        var go = new GameObject("Shaken");
        // A non-zero starting angle shows that the shake returns to where it began, not to zero.
        go.transform.localEulerAngles = new Vector3(0, 0, 30);
        var doomed = new GameObject("Doomed");

        HostUtil.FastShake(go, 0.5f);
        HostUtil.MoveTo(doomed, 5, 5, 5, 1f, null);
        Run(0.2f);
        Assert.NotEqual(new Vector3(0, 0, 30), go.transform.localEulerAngles);
        // The move is 0.2 s into its 1 s here and would be at 0.7 s after the next run. An active
        // count of 0 therefore means it was dropped, not finished.
        EngineObject.Destroy(doomed);
        Run(0.5f);

        Assert.Equal(30f, go.transform.localEulerAngles.Z, 3);
        Assert.Equal(0, Tween.ActiveCount);
    }
}
