/*
 * Pins when views hand their data on: a value set before the start waits for the first engine
 * step, and a later one is committed inside the setter. Make hides which of the two base classes
 * is under test behind three delegates, so both run through the same assertions. The remaining
 * tests cover child lookup on LuaBaseView and the Lua callbacks of UIItemRenderer, whose calls are
 * recorded as text in the scene's Lua state. No UI root is needed.
 */
using Vantoro.Engine;
using Vantoro.Host.Ui;

namespace Vantoro.Host.Tests.Ui;

public sealed class ViewProtocolTests : IDisposable
{
    private readonly UiScene mScene = new(withRoot: false);

    public void Dispose() => mScene.Dispose();

    private sealed class CountingView : BaseView
    {
        public readonly List<object?> Commits = new();
        /// <summary>
        /// Storing the value seen at commit time, not just a count, lets the tests tell which of
        /// several assignments got through.
        /// </summary>
        protected override void CommitData() => Commits.Add(Data);
    }

    private sealed class CountingBehaviour : UIBaseBehaviour
    {
        public readonly List<object?> Commits = new();
        protected override void CommitData() => Commits.Add(Data);
    }

    /// <summary>The same protocol through either base class: set data, invalidate, read the commits.</summary>
    public static TheoryData<string> Bases => new() { nameof(BaseView), nameof(UIBaseBehaviour) };

    /// <summary>
    /// The returned list is the view's own, so it keeps growing after this method returns and can
    /// be checked between steps.
    /// </summary>
    private (Action<object?> set, Action invalidate, List<object?> commits) Make(string kind)
    {
        var go = new GameObject("View", typeof(RectTransform));
        if (kind == nameof(BaseView))
        {
            var v = go.AddComponent<CountingView>();
            return (d => v.Data = d, v.Invalidate, v.Commits);
        }
        var b = go.AddComponent<CountingBehaviour>();
        return (d => b.Data = d, b.Invalidate, b.Commits);
    }

    [Theory]
    [MemberData(nameof(Bases))]
    public void Data_set_three_times_before_the_start_commits_once_at_the_start_with_the_last_value(string kind)
    {
        var (set, _, commits) = Make(kind);
        set("a");
        set("b");
        set("c");
        Assert.Empty(commits);

        mScene.Engine.Step(0.016f);
        // The second step shows that the pending commit was used up by the first.
        mScene.Engine.Step(0.016f);

        Assert.Equal(["c"], commits);
    }

    [Theory]
    [MemberData(nameof(Bases))]
    public void After_the_start_a_set_commits_inside_the_setter_and_Invalidate_recommits_the_same_data(string kind)
    {
        var (set, invalidate, commits) = Make(kind);
        mScene.Engine.Step(0.016f);
        // Starting without data commits nothing, so the entries that follow come from the setter
        // and Invalidate.
        Assert.Empty(commits);

        set(1);
        Assert.Equal([1], commits);
        // No step lies between the call and the assertion, so the recommit has to happen inside
        // Invalidate.
        invalidate();
        Assert.Equal([1, 1], commits);
    }

    [Fact]
    public void FindChild_finds_by_path_type_name_base_name_and_type_and_gives_null_for_what_is_missing()
    {
        var go = new GameObject("Box", typeof(RectTransform));
        var view = go.AddComponent<LuaBaseView>();
        var buttons = new GameObject("Buttons", typeof(RectTransform));
        buttons.transform.SetParent(go.transform, false);
        var yes = new GameObject("YES", typeof(RectTransform));
        yes.transform.SetParent(buttons.transform, false);
        var button = yes.AddComponent<Button>();
        var label = yes.AddComponent<Text>();

        Assert.Same(button, view.FindChild<Button>("Buttons/YES"));
        Assert.Same(label, view.FindChild("Buttons/YES", "Text"));
        // A base type name matches too: Text is a Graphic and Button is not, so the label is the
        // one found.
        Assert.Same(label, view.FindChild("Buttons/YES", "Vantoro.Engine.Graphic"));
        Assert.Same(button, view.FindChild("Buttons/YES", typeof(Selectable)));
        Assert.Null(view.FindChild<Button>("Buttons/NO"));
        // The path starts at the view's own object. "YES" is a grandchild, so its bare name finds
        // nothing.
        Assert.Null(view.FindChild("YES", "Button"));
        Assert.Null(view.FindChild("Buttons/YES", "Slider"));
        Assert.Null(view.FindChild<Slider>("Buttons/YES"));
    }

    [Fact]
    public void UIItemRenderer_commits_data_set_before_its_start_to_Lua_before_onStart_and_reports_its_destruction()
    {
        var go = new GameObject("Item", typeof(RectTransform));
        var item = go.AddComponent<UIItemRenderer>();
        mScene.Recorder();
        item.onCommit = mScene.Lua.GetFunction("rec");
        // These wrappers put a word in front of the object, so start and destroy entries can be
        // told from commits, which log the object and then the data.
        mScene.Lua.DoString("onStart = function(go) rec('start', go) end; onDestroy = function(go) rec('destroy', go) end");
        item.onStart = mScene.Lua.GetFunction("onStart");
        item.onDestroy = mScene.Lua.GetFunction("onDestroy");
        // Set before the first step, so this value has to be held until the start.
        item.Data = "row 1";

        mScene.Engine.Step(0.016f);
        item.Data = 2.5;
        EngineObject.Destroy(go);
        mScene.Engine.Step(0.016f);

        // The order is the point: the held row is committed before onStart runs, and the later
        // value is committed at once, ahead of the destruction.
        Assert.StartsWith("Item (GameObject),row 1;start,Item (GameObject);Item (GameObject),2.5;destroy,Item (GameObject)", mScene.LuaLog);
        // The item lets go of its Lua function when it is destroyed.
        Assert.Null(item.onCommit);
    }

    [Fact]
    public void UIItemRenderer_without_functions_or_with_a_closed_Lua_state_does_nothing()
    {
        var go = new GameObject("Item", typeof(RectTransform));
        var item = go.AddComponent<UIItemRenderer>();
        mScene.Recorder();
        item.onDestroy = mScene.Lua.GetFunction("rec");
        item.Data = 1;
        mScene.Engine.Step(0.016f);
        // The item still holds a function of this state when it is destroyed below, and must not
        // call it. The scene's own Dispose disposes the same state a second time.
        mScene.Lua.Dispose();

        EngineObject.Destroy(go);
        mScene.Engine.Step(0.016f);

        Assert.True(go.IsDestroyed);
        Assert.Empty(mScene.Errors);
    }
}
