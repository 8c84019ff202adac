/*
 * Checks the two ways a widget comes into use: added from Lua by its script name, and copied from
 * a saved template. The first test probes a table of names against a live component and collects
 * what is missing. The others set fields in C#, pass the objects through TemplateSerializer.Save,
 * Load and Instantiate, and compare the copy. References between objects are compared by identity
 * within the copy, plain values by equality.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Host.Ui;
using VT_Game;

namespace Vantoro.Host.Tests.Ui.Widgets;

/// <summary>The widgets under their script names and members, and placed by a template with their fields set there.</summary>
public sealed class WidgetRegistryTests : IDisposable
{
    private readonly WidgetScene mScene = new();

    public void Dispose() => mScene.Dispose();

    /// <summary>
    /// Each row gives a script name, then comma-separated methods, fields and static functions. The
    /// script name is used both as the string for AddComponent and as a Lua expression, so a dotted
    /// name such as VT_Game.VTText must also resolve through its table. Fields are assigned under
    /// pcall, which turns a refused name into a list entry and lets the loop go on. A new or
    /// renamed script member needs its row changed here.
    /// </summary>
    [Theory]
    [InlineData("LuaListener", "OnPointerClick", "onStart,onDestroy,onClick,data", "Get,GetGameObject")]
    [InlineData("DragListener", "OnBeginDrag,OnDrag,OnEndDrag,SetCanvas,OnPointerDown,OnDrop", "onBeginDrag,onDrag,onEndDrag,onPointerDown,onDrop", "Get")]
    [InlineData("VT_Game.VTText", "Refresh", "savedText,text", "")]
    [InlineData("UIImageLoader", "SetDirty", "source", "")]
    [InlineData("UILayoutVertical", "InvalidateBounds,InvalidateRender,InvalidateData,Refresh,Rebuild,Clear", "onCreate,onUpdate,padding,DataCount,ItemRenderer,spacing,cellHeight,istop", "")]
    [InlineData("UILayoutHorizontal", "Refresh", "padding,DataCount,ItemRenderer,spacing,cellWidth", "")]
    [InlineData("UILayoutVerticalTiled", "Rebuild", "padding,DataCount,ItemRenderer,spacing,cellWidth,cellHeight,columnLimit", "")]
    [InlineData("UILayoutHorizontalTiled", "Clear", "padding,DataCount,ItemRenderer,spacing,cellWidth,cellHeight,rowLimit", "")]
    [InlineData("UIItemRenderer", "Invalidate", "eventHandler,onStart,onCommit,onDestroy,data", "")]
    [InlineData("UIScrollPage", "MoveToPage,OnBeginDrag,OnEndDrag", "currentPage,nextPageThreshold,springStrength,offset,isAbsolute,onFinish", "")]
    [InlineData("ScrollRectAutoCenter", "OnEndDrag,SetListener,MoveContent", "target,ishorizontal", "")]
    [InlineData("ScrollRectStageCreate", "SetListener,OnDrag", "maxCount,model,target", "")]
    [InlineData("UIScrollbar", "OnEndDrag,setCall", "bar", "")]
    [InlineData("VT_Game.VTElasticList", "AddToStart,AddToList,Refresh", "moveTime", "")]
    public void Every_member_is_reachable_on_a_component_added_by_its_script_name(string luaName, string methods, string fields, string statics)
    {
        // Methods must be functions; fields must take back their own value (an unknown name refuses assignment).
        var missing = mScene.Run($$"""
            local go = GameObject.New("probe")
            go:AddComponent("RectTransform")
            local c = go:AddComponent("{{luaName}}")
            local class = {{luaName}}
            local missing = {}
            for name in ("{{methods}}"):gmatch("[^,]+") do
              if type(c[name]) ~= "function" then missing[#missing + 1] = name end
            end
            for name in ("{{fields}}"):gmatch("[^,]+") do
              local ok, err = pcall(function() c[name] = c[name] end)
              if not ok then missing[#missing + 1] = name .. " (" .. tostring(err) .. ")" end
            end
            for name in ("{{statics}}"):gmatch("[^,]+") do
              if type(class[name]) ~= "function" then missing[#missing + 1] = name end
            end
            if go:GetComponent("{{luaName}}") ~= c then missing[#missing + 1] = "__eq" end
            return table.concat(missing, ", ")
            """);
        // The script returns the missing names joined into one string, so a failure lists them
        // together instead of stopping at the first. An "__eq" entry means that fetching the
        // component again gave a value unequal to the one AddComponent returned.
        Assert.Equal("", missing);
    }

    [Fact]
    public void Fields_set_in_a_template_reach_every_copy()
    {
        // The values set below are chosen to be recognisable after the copy. A new serialized
        // field needs both a value here and an assertion on the copy.
        var root = new GameObject("root", typeof(RectTransform));
        // Child names serve as the lookup keys after copying, so they must be unique below the
        // root and match the names passed to Find.
        GameObject Child(string name)
        {
            var go = new GameObject(name, typeof(RectTransform));
            go.transform.SetParent(root.transform, false);
            return go;
        }
        var frame = Child("frame");
        // This reference crosses from one child to another, so copying has to redirect it to the
        // frame inside the copy.
        Child("drag").AddComponent<DragListener>().canvas = (RectTransform)frame.transform;
        var text = Child("text").AddComponent<VTText>();
        // The two strings differ so that a mix-up of savedText and text would be noticed.
        text.savedText = "kept";
        text.text = "shown";
        text.gameObject.AddComponent<VTTextListener>().OnListening = "gold";
        var button = Child("button");
        var vt = button.AddComponent<VTUIButton>();
        vt.buttonCommond = "open";
        vt.carrier = "shop";
        // Here the reference stays on one object: the widget points to a Button beside it.
        vt.button = button.AddComponent<Button>();
        // The page, centring and creation widgets sit on one object with a single ScrollRect,
        // which two of them refer to as their target.
        var pages = Child("pages");
        var scroll = pages.AddComponent<ScrollRect>();
        var page = pages.AddComponent<UIScrollPage>();
        (page.currentPage, page.nextPageThreshold, page.springStrength, page.offset, page.isAbsolute) = (2, 50, 0.5f, 8, true);
        var centre = pages.AddComponent<ScrollRectAutoCenter>();
        centre.target = scroll;
        // Setting false, and 7 and 0.7 further down, gives the later assertions definite values to
        // find in the copy.
        centre.ishorizontal = false;
        var stage = pages.AddComponent<ScrollRectStageCreate>();
        (stage.target, stage.model, stage.maxCount) = (scroll, frame, 7);
        var bar = Child("bar");
        bar.AddComponent<UIScrollbar>().bar = bar.AddComponent<Scrollbar>();
        Child("elastic").AddComponent<VTElasticList>().moveTime = 0.7f;
        // Saving must come before the destruction. With the source objects gone, a reference in
        // the copy cannot quietly keep pointing at a live original.
        var json = TemplateSerializer.Save(root);
        EngineObject.DestroyImmediate(root);

        var copy = EngineObject.Instantiate(TemplateSerializer.Load(json, "widgets.prefab", null));
        // Searches below the copy's own transform instead of the whole scene, so the assertions
        // look at the copied objects. The null-forgiving mark means that a missing child ends the
        // test with an exception.
        GameObject Find(string name) => copy.transform.Find(name)!.gameObject;

        // Identity is what matters here: a transform with equal values that belonged to another
        // object would fail.
        Assert.Same(Find("frame").transform, Find("drag").GetComponent<DragListener>()!.canvas);
        Assert.Equal(("kept", "shown"), (Find("text").GetComponent<VTText>()!.savedText, Find("text").GetComponent<VTText>()!.text));
        var copied = Find("button").GetComponent<VTUIButton>()!;
        Assert.Equal(("open", "shop"), (copied.buttonCommond, copied.carrier));
        Assert.Same(Find("button").GetComponent<Button>(), copied.button);
        var p = Find("pages").GetComponent<UIScrollPage>()!;
        // Comparing tuples checks the five settings at once, so a mismatch shows the neighbouring
        // values too.
        Assert.Equal((2, 50f, 0.5f, 8f, true), (p.currentPage, p.nextPageThreshold, p.springStrength, p.offset, p.isAbsolute));
        Assert.Same(Find("pages").GetComponent<ScrollRect>(), Find("pages").GetComponent<ScrollRectAutoCenter>()!.target);
        Assert.False(Find("pages").GetComponent<ScrollRectAutoCenter>()!.ishorizontal);
        var s = Find("pages").GetComponent<ScrollRectStageCreate>()!;
        // The model is a GameObject and not a component, so it is compared with the copied frame
        // object itself.
        Assert.Equal((7, Find("frame")), (s.maxCount, s.model));
        Assert.Same(Find("bar").GetComponent<Scrollbar>(), Find("bar").GetComponent<UIScrollbar>()!.bar);
        Assert.Equal(0.7f, Find("elastic").GetComponent<VTElasticList>()!.moveTime);

        // The text listener finds its text when it starts and shows the value of its key only.
        mScene.Step();
        var listener = Find("text").GetComponent<VTTextListener>()!;
        listener.OnListeneting("silver", "1");
        listener.OnListeneting("gold", "250");
        // The key "gold" came through the template in OnListening, so the call with that key
        // replaces the copied "shown" with "250".
        Assert.Equal("250", Find("text").GetComponent<VTText>()!.text);
    }

    [Fact]
    public void An_image_loader_placed_by_a_template_keeps_its_source()
    {
        // Unlike the test above, the original stays alive, which does no harm because a string is
        // compared by value and the lookup goes through the copy. No frame is stepped, so source
        // is read as instantiation left it.
        var go = new GameObject("icon", typeof(RectTransform));
        go.AddComponent<RawImage>();
        go.AddComponent<UIImageLoader>().source = "UI/Icons/hero.png";
        var copy = EngineObject.Instantiate(TemplateSerializer.Load(TemplateSerializer.Save(go), "icon.prefab", null));

        Assert.Equal("UI/Icons/hero.png", copy.GetComponent<UIImageLoader>()!.source);
    }
}
