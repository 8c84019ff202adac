/*
 * Checks when destruction takes effect and in what order its steps run. Destroy marks an object
 * and the engine removes it at the end of a frame, while DestroyImmediate acts inside the call, so
 * the tests step frames and compare the state before and after. As with activation, Recording
 * components report their steps to a recorder held in the static Recording.Sink, which Dispose
 * clears.
 */
namespace Vantoro.Engine.Tests.Core;

public class DestructionTests : EngineTest
{
    private readonly Recorder _rec = new();

    public DestructionTests() => Recording.Sink = _rec;

    public override void Dispose()
    {
        Recording.Sink = null;
        base.Dispose();
    }

    /// <summary>
    /// Destroys its target from inside Update, so a test can trigger destruction in the middle of a
    /// frame. The target is dropped afterwards, so each one set is handled once.
    /// </summary>
    private sealed class DestroyOther : Behaviour
    {
        public GameObject? Target;
        public bool Immediate;
        protected override void Update()
        {
            if (Target is null) return;
            if (Immediate) DestroyImmediate(Target);
            else Destroy(Target);
            Target = null;
        }
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame()
    {
        var victim = new GameObject("V");
        victim.AddComponent<Recording>();
        var killer = new GameObject("K").AddComponent<DestroyOther>();
        // Lets Awake and Start pass, so that the next frame shows just the update and the
        // destruction.
        Engine.Step(1 / 60f);
        _rec.Clear();
        killer.Target = victim;
        Engine.Step(1 / 60f);
        // Still updated in the frame of Destroy, then disabled and destroyed at its end.
        Assert.Equal(new[] { "V:Update", "V:LateUpdate", "V:OnDisable", "V:OnDestroy" }, _rec.NoFixed.Where(l => l.StartsWith("V:")));
        Assert.True(victim.IsDestroyed);
        Assert.Null(GameObject.Find("V"));
    }

    [Fact]
    public void DestroyImmediateActsInsideTheCall()
    {
        var victim = new GameObject("V");
        var r = victim.AddComponent<Recording>();
        Engine.Step(1 / 60f);
        _rec.Clear();
        EngineObject.DestroyImmediate(victim);
        Assert.Equal(new[] { "V:OnDisable", "V:OnDestroy" }, _rec.Lines);
        Assert.True(victim.IsDestroyed);
        Assert.True(r.IsDestroyed);
        Engine.Step(1 / 60f);
        // The count is still two: the step after destruction reached the component no more.
        Assert.Equal(2, _rec.Lines.Count);
    }

    [Fact]
    public void DestroyingAnotherObjectImmediatelyDuringUpdateIsSafe()
    {
        var killer = new GameObject("K").AddComponent<DestroyOther>();
        // Created after the killer, so its Update comes first and takes V2 out while the engine is
        // still going through the behaviours. V4, behind the gap, must still get its update.
        var victims = Enumerable.Range(0, 5).Select(i => { var g = new GameObject("V" + i); g.AddComponent<Recording>(); return g; }).ToArray();
        Engine.Step(1 / 60f);
        killer.Target = victims[2];
        killer.Immediate = true;
        _rec.Clear();
        Engine.Step(1 / 60f);
        Assert.DoesNotContain("V2:Update", _rec.Lines);
        Assert.Contains("V4:Update", _rec.Lines);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    private sealed class SelfDestroyer : Behaviour
    {
        public int Updates;
        protected override void Update()
        {
            Updates++;
            Destroy(gameObject);
            Destroy(gameObject); // twice is harmless
        }
    }

    [Fact]
    public void AnObjectCanDestroyItselfFromUpdate()
    {
        var s = new GameObject("S").AddComponent<SelfDestroyer>();
        Engine.StepFrames(3);
        // Three frames were stepped, but the object was gone after the first; the doubled Destroy
        // call changes nothing.
        Assert.Equal(1, s.Updates);
        Assert.True(s.gameObject.IsDestroyed);
    }

    [Fact]
    public void DestroyingAParentDestroysTheWholeTreeDisablingFirst()
    {
        var parent = new GameObject("P");
        parent.AddComponent<Recording>();
        var child = new GameObject("C");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Recording>();
        // The components were added to active objects, so their first steps are already recorded
        // and are dropped here.
        _rec.Clear();
        EngineObject.Destroy(parent);
        Engine.Step(1 / 60f);
        // The filter keeps OnDisable and OnDestroy and leaves out the updates of that frame. The
        // whole tree is disabled, parent first, before the first OnDestroy runs.
        Assert.Equal(new[] { "P:OnDisable", "C:OnDisable", "P:OnDestroy", "C:OnDestroy" },
            _rec.Lines.Where(l => l.Contains("OnD")));
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void DestroyingAComponentRemovesOnlyIt()
    {
        var go = new GameObject("A");
        var r = go.AddComponent<Recording>();
        EngineObject.Destroy(r);
        Assert.Same(r, go.GetComponent<Recording>()); // still there until the end of the frame
        Engine.Step(1 / 60f);
        Assert.Null(go.GetComponent<Recording>());
        Assert.True(r.IsDestroyed);
        Assert.False(go.IsDestroyed);
        Assert.Contains("A:OnDestroy", _rec.Lines);
    }

    [Fact]
    public void DestroyWithADelayWaitsForScaledTime()
    {
        var go = new GameObject("A");
        EngineObject.Destroy(go, 0.5f);
        // Two frames make 0.4 s, under the 0.5 s delay; the third reaches 0.6 s and the object
        // goes.
        Engine.StepFrames(2, 0.2f);
        Assert.False(go.IsDestroyed);
        Engine.Step(0.2f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void OnDestroyRunsOnlyForAwokenBehaviours()
    {
        var go = new GameObject("A");
        // Switched off before the component is added, so Awake does not run and there is nothing
        // for OnDestroy to answer.
        go.SetActive(false);
        go.AddComponent<Recording>();
        EngineObject.DestroyImmediate(go);
        Assert.Empty(_rec.Lines);
    }

    [Fact]
    public void TheTransformCannotBeDestroyedAlone()
    {
        var go = new GameObject("A");
        // The call is refused with a logged error, because a game object cannot exist without its
        // transform.
        EngineObject.DestroyImmediate(go.transform);
        Assert.False(go.transform.IsDestroyed);
        Assert.True(Log.Contains(LogLevel.Error, "Transform"));
    }
}
