/*
 * Checks how being active, inactive or a prototype decides which lifecycle steps run and which
 * objects the searches find. Recording components write lines such as "C:Awake" to the recorder
 * set as the static Recording.Sink, and the tests compare those lines in order. Tests often step
 * one frame and clear the recorder first, so that creation steps do not mix with the ones under
 * test. Dispose takes the sink away before the base class cleans up.
 */
namespace Vantoro.Engine.Tests.Core;

public class ActivationTests : EngineTest
{
    private readonly Recorder _rec = new();

    public ActivationTests() => Recording.Sink = _rec;

    public override void Dispose()
    {
        Recording.Sink = null;
        base.Dispose();
    }

    private (GameObject Parent, GameObject Child) Tree()
    {
        var parent = new GameObject("P");
        var child = new GameObject("C");
        child.transform.SetParent(parent.transform, false);
        return (parent, child);
    }

    [Fact]
    public void ActiveInHierarchyFollowsTheAncestors()
    {
        var (parent, child) = Tree();
        Assert.True(child.activeInHierarchy);
        parent.SetActive(false);
        // The child's own flag is untouched; its effective state is what follows the parent.
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);
        parent.SetActive(true);
        Assert.True(child.activeInHierarchy);
    }

    [Fact]
    public void InactiveObjectsDoNotUpdateAndAwakeOnFirstActivation()
    {
        var (parent, child) = Tree();
        parent.SetActive(false);
        // Added while the parent is inactive, so Awake is put off until the tree is first
        // activated.
        child.AddComponent<Recording>();
        Engine.StepFrames(2);
        Assert.Empty(_rec.Lines);
        parent.SetActive(true);
        // Both run inside SetActive, before any frame is stepped; Start waits for the next frame.
        Assert.Equal(new[] { "C:Awake", "C:OnEnable" }, _rec.Lines);
        Engine.Step(1 / 60f);
        // The recorder was not cleared, so the first two entries are the earlier ones and must not
        // appear twice.
        Assert.Equal(new[] { "C:Awake", "C:OnEnable", "C:Start", "C:Update", "C:LateUpdate" }, _rec.NoFixed);
    }

    [Fact]
    public void DeactivatingRunsOnDisableDownTheTreeAndReactivatingOnEnableOnly()
    {
        var (parent, child) = Tree();
        parent.AddComponent<Recording>();
        child.AddComponent<Recording>();
        // Gets Awake and Start out of the way, so that what follows is caused by SetActive alone.
        Engine.Step(1 / 60f);
        _rec.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "P:OnDisable", "C:OnDisable" }, _rec.Lines);
        _rec.Clear();
        Engine.Step(1 / 60f);
        Assert.Empty(_rec.Lines);
        parent.SetActive(true);
        // Awake ran once already and does not come back on reactivation.
        Assert.Equal(new[] { "P:OnEnable", "C:OnEnable" }, _rec.Lines);
    }

    [Fact]
    public void ReparentingUnderAnInactiveObjectDeactivates()
    {
        var inactive = new GameObject("Off");
        inactive.SetActive(false);
        var go = new GameObject("A");
        go.AddComponent<Recording>();
        // Drops the Awake and OnEnable lines written when the component was added to the active
        // object.
        _rec.Clear();
        go.transform.SetParent(inactive.transform);
        Assert.False(go.activeInHierarchy);
        Assert.Equal(new[] { "A:OnDisable" }, _rec.Lines);
    }

    [Fact]
    public void FindByNameSkipsInactiveAndFindByPathWalksTheTree()
    {
        var (parent, child) = Tree();
        var grandchild = new GameObject("G");
        grandchild.transform.SetParent(child.transform);
        Assert.Same(grandchild, GameObject.Find("G"));
        Assert.Same(grandchild, GameObject.Find("P/C/G"));
        Assert.Same(grandchild, GameObject.Find("/P/C/G"));
        // Without a leading slash the path may begin at any depth; with one it must begin at a
        // root, so "/C/G" finds nothing because C sits under P.
        Assert.Same(grandchild, GameObject.Find("C/G"));
        Assert.Null(GameObject.Find("/C/G"));
        Assert.Same(grandchild.transform, parent.transform.Find("C/G"));
        // G's own flag stays set, but its inactive parent is enough to hide it from
        // GameObject.Find.
        child.SetActive(false);
        Assert.Null(GameObject.Find("G"));
        Assert.Same(grandchild.transform, parent.transform.Find("C/G")); // Transform.Find sees inactive ones
    }

    [Fact]
    public void PrototypesNeverRunLifecycleSteps()
    {
        var proto = GameObject.CreatePrototype("Proto");
        var child = new GameObject("Child");
        // The child starts as an ordinary object and becomes part of the prototype by being
        // parented to it. The component is added afterwards, so it gets no Awake.
        child.transform.SetParent(proto.transform, false);
        child.AddComponent<Recording>();
        Engine.StepFrames(2);
        Assert.Empty(_rec.Lines);
        Assert.True(child.IsPrototype);
        Assert.False(child.activeInHierarchy);
        Assert.Null(GameObject.Find("Child"));
        Assert.NotNull(proto.GetComponentInChildren<Recording>());
    }

    /// <summary>
    /// Test-only types that no other component shares, so a query by interface or class has exactly
    /// one possible match.
    /// </summary>
    private interface IMarker { }
    private sealed class Marked : Behaviour, IMarker { }

    [Fact]
    public void ComponentQueriesFindByTypeOrInterface()
    {
        var (parent, child) = Tree();
        var m = child.AddComponent<Marked>();
        Assert.Same(m, parent.GetComponentInChildren<IMarker>());
        Assert.Same(m, child.GetComponentInParent<Marked>());
        Assert.Same(child.transform, child.GetComponent<Transform>());
        Assert.Single(parent.GetComponentsInChildren<Marked>());
        // From here on the queries skip the component unless inactive ones are asked for.
        child.SetActive(false);
        Assert.Null(parent.GetComponentInChildren<IMarker>());
        Assert.Same(m, parent.GetComponentInChildren<IMarker>(includeInactive: true));
        Assert.Same(m, EngineObject.FindObjectOfType<Marked>(includeInactive: true));
        Assert.Null(EngineObject.FindObjectOfType<Marked>());
    }

    private sealed class Receiver : Behaviour
    {
        public string? Got;
        public void OnMessage(string text) => Got = text;
    }

    [Fact]
    public void SendMessageCallsTheNamedMethod()
    {
        var go = new GameObject("SDKClient");
        var r = go.AddComponent<Receiver>();
        go.SendMessage("OnMessage", "LOGIN|ok");
        Assert.Equal("LOGIN|ok", r.Got);
        // An unknown method name is logged as a warning and does not throw.
        go.SendMessage("Nope");
        Assert.True(Log.Contains(LogLevel.Warning, "Nope"));
    }
}
