/*
 * Checks the static scene helpers in Util that set colours, rectangles, parents, texts and
 * sorting, find or copy objects and connect UI events to Lua functions. Ui builds objects under
 * the scene's root and WithControl builds free-standing ones that carry given controls. The event
 * tests pass the scene's recorder as the Lua function and read its calls back from LuaLog. Helpers
 * that destroy something take effect when a frame ends, so those tests step the engine before
 * counting what is left.
 */
using System.Numerics;
using Vantoro.Engine;
using HostUtil = Vantoro.Host.Util;

namespace Vantoro.Host.Tests.Ui;

public sealed class SceneHelperTests : IDisposable
{
    private readonly UiScene mScene = new();

    public void Dispose() => mScene.Dispose();

    /// <summary>
    /// Passes false to SetParent so that the new object keeps its local values under the parent
    /// instead of its world place.
    /// </summary>
    private GameObject Ui(string name, GameObject? parent = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent((parent ?? mScene.Root!).transform, false);
        return go;
    }

    /// <summary>
    /// Each component is judged by itself: above 1 it is divided by 255, otherwise it is taken as
    /// it is. So 128 becomes 128/255 and 2 becomes 2/255, while 1 stays full strength. In the last
    /// case just the alpha of 200 is scaled and the 0.5 beside it is kept.
    /// </summary>
    [Theory]
    [InlineData(255f, 128f, 0f, 1f, 1f, 128f / 255f, 0f, 1f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f)]
    [InlineData(2f, 0f, 0f, 1f, 2f / 255f, 0f, 0f, 1f)]
    [InlineData(0.5f, 0.25f, 0f, 200f, 0.5f, 0.25f, 0f, 200f / 255f)]
    public void SetColor_reads_components_above_1_as_0_to_255(float r, float g, float b, float a, float er, float eg, float eb, float ea)
    {
        var image = Ui("Icon").AddComponent<Image>();

        HostUtil.SetColor(image.gameObject, r, g, b, a);

        Assert.Equal(new Color(er, eg, eb, ea), image.color);
    }

    /// <summary>
    /// Pivot and anchors end up within 0 to 1 on each axis, so (1.5, -0.2) becomes (1, 0) and an
    /// anchor of (-1, 0.25) becomes (0, 0.25). Size and position are stored unchanged, even a
    /// negative width.
    /// </summary>
    [Fact]
    public void The_UI_setters_clamp_pivot_and_anchors_but_not_the_size()
    {
        var go = Ui("Panel");
        var rect = (RectTransform)go.transform;

        HostUtil.SetUIPivot(go, 1.5f, -0.2f);
        HostUtil.SetUIAnchorMin(go, -1f, 0.25f);
        HostUtil.SetUIAnchorMax(go, 0.75f, 3f);
        HostUtil.SetUISize(go, -20f, 4000f);
        HostUtil.SetUIAnchorPos(go, 5f, 6f);

        Assert.Equal(new Vector2(1, 0), rect.pivot);
        Assert.Equal(new Vector2(0, 0.25f), rect.anchorMin);
        Assert.Equal(new Vector2(0.75f, 1), rect.anchorMax);
        Assert.Equal(new Vector2(-20f, 4000f), rect.sizeDelta);
        Assert.Equal(new Vector2(5f, 6f), rect.anchoredPosition);
    }

    /// <summary>
    /// A plain image gets the width 0.5 × 300 = 150, and its height of 40.7 loses the fraction and
    /// becomes 40, where rounding would give 41. A filled image only has its fillAmount set; its
    /// size stays at 100 × 100 and the full width passed in has no effect on it.
    /// </summary>
    [Fact]
    public void SetUIProgress_sizes_a_plain_image_and_fills_a_filled_one()
    {
        var plain = Ui("Plain").AddComponent<Image>();
        plain.rectTransform.sizeDelta = new Vector2(300f, 40.7f);
        var filled = Ui("Filled").AddComponent<Image>();
        filled.type = Image.Type.Filled;

        HostUtil.SetUIProgress(plain.gameObject, 0.5f, 300);
        HostUtil.SetUIProgress(filled.gameObject, 0.25f, 300);

        Assert.Equal(new Vector2(150f, 40f), plain.rectTransform.sizeDelta);
        Assert.Equal(0.25f, filled.fillAmount);
        Assert.Equal(new Vector2(100f, 100f), filled.rectTransform.sizeDelta);
    }

    /// <summary>
    /// The child's local (1, 2, 3) below a father at x = 10 is (11, 2, 3) in the world, and that is
    /// what detaching keeps. Attaching does the opposite: position, rotation and scale all go back
    /// to their defaults, so earlier local values are lost.
    /// </summary>
    [Fact]
    public void SetParent_to_null_keeps_the_world_place_and_to_an_object_resets_the_local_placement()
    {
        var father = new GameObject("Father");
        father.transform.position = new Vector3(10, 0, 0);
        var child = new GameObject("Child");
        child.transform.SetParent(father.transform);
        child.transform.localPosition = new Vector3(1, 2, 3);
        child.transform.localScale = new Vector3(2, 2, 2);
        child.transform.localEulerAngles = new Vector3(0, 0, 30);

        HostUtil.SetParent(child, null);
        Assert.Null(child.transform.parent);
        Assert.Equal(new Vector3(11, 2, 3), child.transform.position);

        HostUtil.SetParent(child, father);
        Assert.Same(father.transform, child.transform.parent);
        Assert.Equal(Vector3.Zero, child.transform.localPosition);
        Assert.Equal(Vector3.One, child.transform.localScale);
        Assert.Equal(Vector3.Zero, child.transform.localEulerAngles);
    }

    [Fact]
    public void Finding_by_path_below_an_object_or_its_parent()
    {
        var panel = Ui("Panel");
        var buttons = Ui("Buttons", panel);
        var yes = Ui("YES", buttons);
        var label = yes.AddComponent<Text>();
        var sibling = Ui("Sibling");

        Assert.Same(yes, HostUtil.Child(panel, "Buttons/YES"));
        Assert.Same(yes, HostUtil.GetChild(panel, "Buttons/YES"));
        // A path is followed step by step from the object; a bare name does not find a grandchild.
        Assert.Null(HostUtil.Child(panel, "YES"));
        Assert.Same(sibling, HostUtil.Peer(panel, "Sibling"));
        // Panel is a child of the root, so the null shows that Peer does not look below the object
        // it is given.
        Assert.Null(HostUtil.Peer(mScene.Root!, "Panel"));
        Assert.Same(label, HostUtil.Get<Text>(panel, "Buttons/YES"));
        Assert.Same(label, HostUtil.Get<Text>(buttons.transform, "YES"));
        // Get answers null for a null object, whereas Child and Peer throw. The casts choose
        // between the GameObject and Transform overloads.
        Assert.Null(HostUtil.Get<Text>((GameObject?)null, "YES"));
        Assert.Null(HostUtil.Get<Image>(panel, "Buttons/YES"));
        Assert.Throws<ArgumentNullException>(() => HostUtil.Child((GameObject)null!, "x"));
        Assert.Throws<ArgumentNullException>(() => HostUtil.Peer((Transform)null!, "x"));
    }

    /// <summary>
    /// Runs the same calls on null and on an object with nothing but a Transform. Getting through
    /// the loop without an exception is itself the check.
    /// </summary>
    [Fact]
    public void The_null_safe_helpers_do_nothing_for_null_or_a_missing_component()
    {
        var plain = new GameObject("Plain");
        foreach (var go in new GameObject?[] { null, plain })
        {
            HostUtil.SetColor(go, 1, 0, 0, 1);
            HostUtil.SetUIProgress(go, 0.5f, 100);
            HostUtil.SetText(go, "x");
            HostUtil.SetCanvasSortingOrder(go, 3);
            HostUtil.SetUIPivot(go, 0, 0);
            HostUtil.SetUISize(go, 1, 1);
            HostUtil.SetUIAnchoredPosition3D(go, 1, 2, 3);
            HostUtil.DestroyAllChild(go);
            HostUtil.ClearChild(go?.transform);
            HostUtil.AddEditEndEvent(go, mScene.Recorder());
        }
        HostUtil.SetPosition(null, 1, 2, 3);
        HostUtil.SetUIParent(null, plain);
        HostUtil.DestroyDelay(null, 1f);
        Assert.Null(HostUtil.Add<Image>((GameObject?)null));
        Assert.Equal(Vector3.Zero, plain.transform.position);
        // A null child is ignored, but a child that was created without a RectTransform is refused
        // with an exception.
        Assert.Throws<ArgumentException>(() => HostUtil.SetUIParent(plain, mScene.Root));
    }

    /// <summary>
    /// The two existing groups are removed only when the frame ends, so the step has to come before
    /// the check that the added one is alone.
    /// </summary>
    [Fact]
    public void Add_replaces_every_component_of_the_type_once_the_frame_ends()
    {
        var go = Ui("Panel");
        go.AddComponent<CanvasGroup>();
        go.AddComponent<CanvasGroup>();

        var added = HostUtil.Add<CanvasGroup>(go);
        mScene.Engine.Step(0.016f);

        Assert.Same(added, Assert.Single(go.GetComponents<CanvasGroup>()));
    }

    /// <summary>
    /// The list is scaled by 2 to show that the copies keep the template's own local scale of 0.5
    /// instead of making up for the parent's.
    /// </summary>
    [Fact]
    public void AddChild_copies_the_template_with_its_own_local_scale_and_position_and_ClearChild_destroys_every_child()
    {
        var template = GameObject.CreatePrototype("Item");
        template.AddComponent<RectTransform>();
        template.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        template.transform.localPosition = new Vector3(10, 20, 0);
        var list = Ui("List");
        list.transform.localScale = new Vector3(2, 2, 2);

        var a = HostUtil.AddChild(list.transform, template);
        var b = HostUtil.AddChild<RectTransform>(list.transform, template)!;

        Assert.Same(list.transform, a.transform.parent);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), a.transform.localScale);
        Assert.Equal(new Vector3(10, 20, 0), b.localPosition);
        // The template has no Button, so the result is null, but the copy has been made and stays
        // in the list.
        Assert.Null(HostUtil.AddChild<Button>(list.transform, template));

        HostUtil.ClearChild(list.transform);
        // The three children are the two copies kept above and the one made by the Button call.
        // ClearChild only marks them, and they leave the list with the next frame.
        Assert.Equal(3, list.transform.childCount);
        mScene.Engine.Step(0.016f);
        Assert.Equal(0, list.transform.childCount);
    }

    /// <summary>
    /// T has to be among the given types, or the returned control is null despite its type.
    /// </summary>
    private static (GameObject go, T control) WithControl<T>(params Type[] more) where T : Component
    {
        var go = new GameObject("Control", typeof(RectTransform));
        foreach (var t in more) go.AddComponent(t);
        return (go, go.GetComponent<T>()!);
    }

    /// <summary>
    /// An object with a slider and a toggle gets only the slider connected, while an input field
    /// and a scroll view on one object are both connected. The log lists sender, the number given
    /// on connecting, and value for each call.
    /// </summary>
    [Fact]
    public void AddChangeEvent_connects_a_slider_before_a_toggle_and_both_input_field_and_scroll_view()
    {
        var func = mScene.Recorder();
        var (sliderObject, slider) = WithControl<Slider>(typeof(Slider), typeof(Toggle));
        var toggle = sliderObject.GetComponent<Toggle>()!;
        HostUtil.AddChangeEvent(sliderObject, 7, func);
        slider.value = 0.5f;
        // This change must leave no entry in the log, as the slider took the connection.
        toggle.isOn = !toggle.isOn;

        var (inputObject, input) = WithControl<InputField>(typeof(InputField), typeof(ScrollRect));
        HostUtil.AddChangeEvent(input, 8, func);
        input.text = "hi";
        inputObject.GetComponent<ScrollRect>()!.onValueChanged.Invoke(new Vector2(0.25f, 1f));

        var (toggleObject, onlyToggle) = WithControl<Toggle>(typeof(Toggle));
        // Turns the toggle on silently, so that setting it to false below is a real change that
        // raises the event.
        onlyToggle.SetIsOnWithoutNotify(true);
        HostUtil.AddChangeEvent(toggleObject.transform, 9, func);
        // Connecting a second time adds a listener and does not replace the first, so the one
        // change below is logged twice.
        HostUtil.AddChangeEvent(toggleObject, 9, func);
        onlyToggle.isOn = false;

        var nothing = new GameObject("Nothing");
        // An object without a control is passed over silently, but a null object throws.
        HostUtil.AddChangeEvent(nothing, 10, func);
        Assert.Throws<ArgumentNullException>(() => HostUtil.AddChangeEvent(null!, 1, func));

        var log = mScene.LuaLog.Split(';', StringSplitOptions.RemoveEmptyEntries);
        // The scroll position's text is cut from its entry before comparing, so the list does not
        // depend on how a vector is written. Its x value is looked for separately below.
        Assert.Equal(
            ["Control (Slider),7,0.5", "Control (InputField),8,hi", "Control (ScrollRect),8,", "Control (Toggle),9,false", "Control (Toggle),9,false"],
            log.Select(l => l.StartsWith("Control (ScrollRect),8,", StringComparison.Ordinal) ? "Control (ScrollRect),8," : l));
        Assert.Contains("0.25", log[2]);
    }

    [Fact]
    public void AddEditEndEvent_calls_the_function_with_the_field_and_text_when_editing_ends()
    {
        var (go, input) = WithControl<InputField>(typeof(InputField));
        HostUtil.AddEditEndEvent(go, mScene.Recorder());

        input.onEndEdit.Invoke("done");

        Assert.EndsWith(",done;", mScene.LuaLog);
    }

    [Fact]
    public void SetCanvasSortingOrder_and_SetText_reach_their_components()
    {
        var go = Ui("Layer");
        var canvas = go.AddComponent<Canvas>();
        var text = Ui("Label").AddComponent<Text>();

        HostUtil.SetCanvasSortingOrder(go, 12);
        HostUtil.SetText(text.gameObject, "你好");

        // The helper switches overrideSorting on along with setting the order.
        Assert.True(canvas.overrideSorting);
        Assert.Equal(12, canvas.sortingOrder);
        Assert.Equal("你好", text.text);
        // The path starts with the name of a top-level object, and an empty path gives null.
        Assert.Same(go, HostUtil.FindGameObject("UIRoot/Layer"));
        Assert.Null(HostUtil.FindGameObject(""));
    }
}
