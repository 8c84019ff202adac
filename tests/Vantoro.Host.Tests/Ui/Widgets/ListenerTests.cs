/*
 * Drives the click and drag listeners from both sides: Lua chunks run through WidgetScene build
 * boxes and assign callbacks, simulated pointer input fires them, and later chunks read back what
 * they logged. Globals set in one Run call stay visible to the next, so the chunks of a test
 * depend on their order. Where pointer input follows, a Step comes first so that a frame has
 * passed since the boxes were built. The destruction tests also hold the C# components and
 * function handles, because the Lua side alone cannot show that these were released.
 */
using Vantoro.Engine;
using Vantoro.Host.Ui;

namespace Vantoro.Host.Tests.Ui.Widgets;

/// <summary>The click and drag listeners as scripts use them, fed with pointer events through the event system.</summary>
public sealed class ListenerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one gets its own scene
    /// and Lua globals, and Dispose ends them.
    /// </summary>
    private readonly WidgetScene mScene = new();

    public void Dispose() => mScene.Dispose();

    [Fact]
    public void Get_finds_or_adds_the_one_listener_from_an_object_its_transform_or_any_component()
    {
        mScene.Run("""
            go = box("target")
            a = LuaListener.Get(go)
            b = LuaListener.Get(go.transform)
            c = LuaListener.Get(go:GetComponent("Image"), "d")
            d = LuaListener.GetGameObject(go)
            e = DragListener.Get(go:GetComponent("RectTransform"))
            f = DragListener.Get(go)
            """);
        Assert.Equal(true, mScene.Run("return a == b and b == c and c == d and e == f and c.data == 'd'"));
        var go = GameObject.Find("target")!;
        // Counting on the C# side proves that the repeated Get calls added no second component,
        // which equality between Lua values could not show by itself.
        Assert.Single(go.GetComponents<LuaListener>());
        Assert.Single(go.GetComponents<DragListener>());
    }

    [Fact]
    public void Clicks_pass_the_object_and_the_latest_data_and_a_raising_function_does_not_stop_the_next_click()
    {
        // The handler logs before it raises, so "target:first" is recorded even though that call
        // fails. The box "bare" has a listener without onClick, placed 200 units away so that a
        // click can reach it separately.
        mScene.Run("""
            go = box("target", nil, 100, 100)
            bare = box("bare", nil, 100, 100, 0, 200)
            LuaListener.Get(bare)
            clicks = {}
            local l = LuaListener.Get(go, "first")
            l.onClick = function(obj, data)
              clicks[#clicks + 1] = obj.name .. ":" .. tostring(data)
              if data == "first" then error("boom") end
            end
            """);
        mScene.Step();
        mScene.Click(WidgetScene.At(0, 0));
        // A second Get with data replaces the data on the existing listener and leaves onClick in
        // place, so the next click logs "target:42".
        mScene.Run("LuaListener.Get(go, 42)");
        mScene.Click(WidgetScene.At(0, 0));
        mScene.Click(WidgetScene.At(0, 200));

        Assert.Equal("target:first,target:42", mScene.Run("return table.concat(clicks, ',')"));
        // One error for three clicks: the raising call is reported once, and the click on "bare"
        // adds nothing.
        var error = Assert.Single(mScene.Errors);
        Assert.Contains("boom", error);
        Assert.Contains("stack traceback", error);
    }

    [Fact]
    public void Start_runs_once_after_the_adding_call_and_destruction_calls_onDestroy_once_then_releases_everything()
    {
        // The variable inside takes the log's length in the same chunk that adds the listener. A
        // value of 0 therefore shows that onStart did not run during Get.
        mScene.Run("""
            go = box("target", nil, 100, 100)
            calls = {}
            listener = LuaListener.Get(go, "mine")
            listener.onStart = function(data) calls[#calls + 1] = "start:" .. data end
            listener.onClick = function() calls[#calls + 1] = "click" end
            listener.onDestroy = function(data) calls[#calls + 1] = "destroy:" .. data end
            inside = #calls
            """);
        // Take the component and its functions before the destruction: the listener clears its
        // fields then, and the object can no longer be looked up.
        var listener = GameObject.Find("target")!.GetComponent<LuaListener>()!;
        var functions = new[] { listener.onStart!, listener.onClick!, listener.onDestroy! };
        // Several frames pass so that an onStart called once per frame would show up as repeated
        // "start:mine" entries.
        mScene.Step(3);
        mScene.Run("Object.Destroy(go)");
        mScene.Step();
        // This click lands where the destroyed box stood, and the expected log has no "click"
        // entry.
        mScene.Click(WidgetScene.At(0, 0));

        Assert.Equal(0.0, mScene.Run("return inside"));
        Assert.Equal("start:mine,destroy:mine", mScene.Run("return table.concat(calls, ',')"));
        Assert.All(functions, f => Assert.False(f.IsAlive));
        Assert.Null(listener.onClick);
        Assert.Null(listener.data);
    }

    [Fact]
    public void Drags_report_their_events_and_the_point_in_the_reference_rectangle()
    {
        // The frame is centred at (100, 100) and spans -100 to 300 on both axes, while the piece
        // spans -50 to 50 around the origin. They overlap, so the start and end points of each
        // drag decide which box receives the events.
        mScene.Run("""
            frame = box("frame", nil, 400, 400, 100, 100)
            go = box("piece", nil, 100, 100, 0, 0)
            log = {}
            local d = DragListener.Get(go)
            d.onPointerDown = function(obj, e) log[#log + 1] = "down:" .. obj.name end
            d.onBeginDrag = function(obj, e) log[#log + 1] = "begin" end
            d.onDrag = function(obj, e, p) last = p; lastScreen = e.position end
            d.onEndDrag = function(obj, e) log[#log + 1] = "end" end
            DragListener.Get(frame).onDrop = function(obj, e) log[#log + 1] = "drop:" .. obj.name .. ":" .. e.pointerDrag.name end
            """);
        mScene.Step();

        // Without a reference the listener measures in its own rectangle: its centre is (0, 0).
        mScene.Drag(WidgetScene.At(-30, 0), WidgetScene.At(0, 0));
        // The release is over the piece itself, whose listener has no onDrop, so no drop is logged
        // although the frame lies there too.
        Assert.Equal("down:piece,begin,end", mScene.Run("return table.concat(log, ',')"));
        Assert.Equal(true, mScene.Run("return math.abs(last.x) < 0.01 and math.abs(last.y) < 0.01"));

        mScene.Run("log = {} DragListener.Get(go):SetCanvas(frame)");
        // The release point is outside the piece but inside the frame, so the frame gets the drop,
        // and gets it before the piece's end event. Measured from the frame's centre the point is
        // (150 - 100, 130 - 100) = (50, 30).
        mScene.Drag(WidgetScene.At(0, 0), WidgetScene.At(150, 130));
        Assert.Equal("down:piece,begin,drop:frame:piece,end", mScene.Run("return table.concat(log, ',')"));
        Assert.Equal(true, mScene.Run("return math.abs(last.x - 50) < 0.01 and math.abs(last.y - 30) < 0.01"));
        Assert.Equal(true, mScene.Run("local l = DragListener.Get(go) return l.uguiPos.x == last.x and l.mouseDrag.x == lastScreen.x"));

        // A reference without a rectangle falls back to the listener's own.
        mScene.Run("DragListener.Get(go):SetCanvas(GameObject.New('plain'))");
        // The piece is centred on the origin, so the release point (10, 20) is also the expected
        // local point.
        mScene.Drag(WidgetScene.At(-20, 0), WidgetScene.At(10, 20));
        Assert.Equal(true, mScene.Run("return math.abs(last.x - 10) < 0.01 and math.abs(last.y - 20) < 0.01"));
        Assert.Empty(mScene.Errors);
    }

    [Fact]
    public void A_drag_without_onDrag_changes_nothing_and_destruction_releases_every_function()
    {
        mScene.Run("""
            go = box("piece", nil, 100, 100)
            began = 0
            DragListener.Get(go).onBeginDrag = function() began = began + 1 end
            DragListener.Get(go).onDrop = function() end
            """);
        mScene.Step();
        mScene.Drag(WidgetScene.At(-30, 0), WidgetScene.At(20, 0));
        var drag = GameObject.Find("piece")!.GetComponent<DragListener>()!;
        Assert.Equal(1.0, mScene.Run("return began"));
        // The began count of 1 proves that the drag took place, so the zero here comes from the
        // missing onDrag and not from a drag that never started.
        Assert.Equal(System.Numerics.Vector2.Zero, drag.mouseDrag);

        var functions = new[] { drag.onBeginDrag!, drag.onDrop! };
        mScene.Run("Object.Destroy(go)");
        mScene.Step();
        Assert.All(functions, f => Assert.False(f.IsAlive));
        Assert.Null(drag.onBeginDrag);
    }
}
