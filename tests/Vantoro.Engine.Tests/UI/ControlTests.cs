/*
 * Drives the UI controls with simulated pointer, wheel and keyboard input and checks their values,
 * events and layout. The helpers MakeSlider, MakeScroll and MakeField build a control centred on
 * the canvas, so positions relative to Center translate directly into values. Input is followed by
 * a stepped frame where the result depends on one, while several properties are checked right
 * after being set. DrawnColor reads the colour from the draw list of the last frame, for tests
 * about what is shown rather than what is stored.
 */
using System.Numerics;

namespace Vantoro.Engine.Tests.UI;

public class ControlTests : UITest
{
    /// <summary>
    /// The slider is 200 units wide and centred, so an x offset from -100 to 100 covers its whole
    /// range. Fill and handle are placed through their anchors, which the tests read as fractions
    /// of the width.
    /// </summary>
    private (Slider slider, RectTransform fill, RectTransform handle) MakeSlider()
    {
        var slider = Add<Image>("Slider", Canvas.transform, Vector2.Zero, new Vector2(200, 20)).gameObject.AddComponent<Slider>();
        var fill = Rect("Fill", slider.transform, Vector2.Zero, Vector2.Zero);
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = Vector2.One;
        var handle = Rect("Handle", slider.transform, Vector2.Zero, new Vector2(10, 30));
        handle.gameObject.AddComponent<Image>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        return (slider, fill, handle);
    }

    [Fact]
    public void A_slider_jumps_to_a_press_and_follows_a_drag()
    {
        var (slider, fill, handle) = MakeSlider();
        slider.minValue = 0;
        slider.maxValue = 10;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        Engine.Step(1 / 60f);

        // The press at -50 is a quarter of the way along, giving 2.5; the two drag steps reach 0
        // and 50, giving 5 and 7.5.
        Drag(Center + new Vector2(-50, 0), Center + new Vector2(50, 0), steps: 2);
        Assert.Equal(7.5f, slider.value, 3);
        Assert.Equal(new[] { 2.5f, 5f, 7.5f }, values.ToArray());
        Assert.Equal(0.75f, fill.anchorMax.X, 3);
        Assert.Equal(0.75f, handle.anchorMin.X, 3);

        // Turning this on rounds the current value at once, from 7.5 to 8.
        slider.wholeNumbers = true;
        Assert.Equal(8f, slider.value);
        // Values outside the range are clamped, here to the maximum of 10.
        slider.value = 99;
        Assert.Equal(10f, slider.value);
        slider.SetValueWithoutNotify(3);
        // The listener's last value is still 10, because the change to 3 raised no event.
        Assert.Equal(10f, values[^1]);
    }

    [Fact]
    public void A_reversed_slider_measures_from_the_other_end()
    {
        var (slider, fill, _) = MakeSlider();
        slider.direction = SliderDirection.RightToLeft;
        Engine.Step(1 / 60f);
        // The click lies 75% from the left, which is 25% from the right where this slider starts.
        // The fill therefore spans from 0.75 to 1.
        Click(Center + new Vector2(50, 0));
        Assert.Equal(0.25f, slider.value, 3);
        Assert.Equal(0.75f, fill.anchorMin.X, 3);
        Assert.Equal(1f, fill.anchorMax.X);
    }

    [Fact]
    public void Toggles_flip_on_click_and_a_group_keeps_one_on()
    {
        var group = Rect("Group", Canvas.transform, Vector2.Zero, new Vector2(10, 10)).gameObject.AddComponent<ToggleGroup>();
        Toggle MakeToggle(string name, float x)
        {
            var t = Add<Image>(name, Canvas.transform, new Vector2(x, 0), new Vector2(100, 100)).gameObject.AddComponent<Toggle>();
            t.graphic = Add<Image>(name + "Mark", t.transform, Vector2.Zero, new Vector2(10, 10));
            // Switched off before joining the group, so the group starts with no toggle on.
            t.isOn = false;
            t.group = group;
            return t;
        }
        var a = MakeToggle("A", -200);
        var b = MakeToggle("B", 200);
        var changes = new List<bool>();
        a.onValueChanged.AddListener(changes.Add);

        Click(Center + new Vector2(-200, 0));
        Assert.True(a.isOn);
        Click(Center + new Vector2(-200, 0));
        Assert.True(a.isOn); // the group does not let the last one switch off
        // Switching b on makes the group switch a off.
        Click(Center + new Vector2(200, 0));
        Assert.True(b.isOn);
        Assert.False(a.isOn);
        // The refused second click raised no event: a reports only going on and later going off.
        Assert.Equal(new[] { true, false }, changes);
        // The mark of a toggle that is off is hidden by a clear tint, and its object stays in
        // place.
        Assert.Equal(Color.clear, a.graphic!.DrawTint());

        // With this set, a click may switch off the last active toggle and leave the group with
        // none on.
        group.allowSwitchOff = true;
        Click(Center + new Vector2(200, 0));
        Assert.False(group.AnyTogglesOn());
    }

    /// <summary>
    /// Puts content 1000 units high into a view of 200, which leaves 800 units hidden. Anchor and
    /// pivot are at the top centre, so an anchored Y of 0 shows the top and 800 shows the bottom.
    /// </summary>
    private ScrollRect MakeScroll(out RectTransform content)
    {
        var scroll = Add<Image>("Scroll", Canvas.transform, Vector2.Zero, new Vector2(200, 200)).gameObject.AddComponent<ScrollRect>();
        scroll.gameObject.AddComponent<RectMask2D>();
        content = Rect("Content", scroll.transform, Vector2.Zero, new Vector2(200, 1000));
        content.anchorMin = content.anchorMax = new Vector2(0.5f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.anchoredPosition = Vector2.Zero;
        content.gameObject.AddComponent<Image>();
        scroll.content = content;
        scroll.horizontal = false;
        // One frame runs here so that callers get a scroll view that has already been updated with
        // its content.
        Engine.Step(1 / 60f);
        return scroll;
    }

    [Fact]
    public void Dragging_moves_the_content_and_inertia_carries_it_on_until_it_stops()
    {
        var scroll = MakeScroll(out var content);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        // Moving the pointer up raises the content, so its Y grows and the lower part comes into
        // view.
        Drag(Center, Center + new Vector2(0, 100), steps: 5);
        float released = content.anchoredPosition.Y;
        // The drag starts once the pointer passed the 10-pixel threshold (at 20 pixels); the last frame adds some inertia.
        Assert.InRange(released, 80f, 100f);
        Assert.True(scroll.velocity.Y > 100f, $"velocity {scroll.velocity}");

        Engine.StepFrames(30);
        // Read 30 frames after the release, so any further movement comes from inertia alone.
        float coasted = content.anchoredPosition.Y;
        Assert.True(coasted > released + 10f, $"{coasted} after {released}");
        // The velocity has to become exactly zero within 2000 frames, not just very small. Only
        // then can the positions below be compared without a tolerance.
        Assert.True(Engine.StepUntil(() => scroll.velocity == Vector2.Zero, 2000));
        float stopped = content.anchoredPosition.Y;
        Engine.StepFrames(10);
        Assert.Equal(stopped, content.anchoredPosition.Y);
    }

    [Fact]
    public void Content_pulled_past_its_edge_springs_back()
    {
        var scroll = MakeScroll(out var content);
        // The content already rests at its top, so pulling it down moves it past its edge.
        Drag(Center, Center + new Vector2(0, -150), steps: 5);
        float pulled = content.anchoredPosition.Y;
        Assert.InRange(pulled, -149f, -1f); // rubber band: less than the pointer moved
        Engine.StepFrames(60);
        // After 60 frames it is back at the edge to within half a unit, and its velocity is
        // exactly zero.
        Assert.InRange(content.anchoredPosition.Y, -0.5f, 0.5f);
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }

    [Fact]
    public void Normalized_position_maps_the_hidden_part_and_stop_movement_halts_inertia()
    {
        var scroll = MakeScroll(out var content);
        var seen = new List<Vector2>();
        scroll.onValueChanged.AddListener(seen.Add);

        // A normalized position of 1 is the top and 0 the bottom: Y = (1 - position) x 800, which
        // gives 800 here and 400 for 0.5 below. The setter moves the content at once, without a
        // frame.
        scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(800f, content.anchoredPosition.Y, 2);
        scroll.normalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal(400f, content.anchoredPosition.Y, 2);
        Engine.Step(1 / 60f);
        // Only the last reported value is checked, so the number of events is left open.
        Assert.Equal(0.5f, seen[^1].Y, 3);

        // Without the stop that follows, this speed would carry the content away from 400 during
        // the five frames.
        scroll.velocity = new Vector2(0, 500);
        scroll.StopMovement();
        Engine.StepFrames(5);
        Assert.Equal(400f, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_and_clamped_content_stops_at_its_edge()
    {
        var scroll = MakeScroll(out var content);
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.scrollSensitivity = 50f;
        // Two notches down at a sensitivity of 50 move the content by 100 units.
        Input.Scroll(Center, new Vector2(0, -2));
        Engine.Step(1 / 60f);
        Assert.Equal(100f, content.anchoredPosition.Y, 2);
        // Ten notches up would give 100 - 500 = -400, but clamped movement stops at 0.
        Input.Scroll(Center, new Vector2(0, 10));
        Engine.Step(1 / 60f);
        Assert.Equal(0f, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void A_scrollbar_follows_the_scroll_rect_and_drives_it()
    {
        var scroll = MakeScroll(out var content);
        var bar = Add<Image>("Bar", Canvas.transform, new Vector2(300, 0), new Vector2(20, 200)).gameObject.AddComponent<Scrollbar>();
        var handle = Rect("Handle", bar.transform, Vector2.Zero, Vector2.Zero);
        bar.handleRect = handle;
        bar.direction = SliderDirection.BottomToTop;
        scroll.verticalScrollbar = bar;
        Engine.StepFrames(2);
        // The handle size is the visible share of the content, 200 / 1000.
        Assert.Equal(0.2f, bar.size, 3);
        Assert.Equal(1f, bar.value, 3);
        // At value 1 the handle fills the top fifth of the bar, so its lower anchor is at 1 - 0.2
        // = 0.8.
        Assert.Equal(0.8f, handle.anchorMin.Y, 3);

        // The link works in both directions: setting the bar scrolls the content to its bottom at
        // once.
        bar.value = 0f;
        Assert.Equal(800f, content.anchoredPosition.Y, 2);
    }

    /// <summary>
    /// Builds a field whose text goes to a separate label, so that tests can compare the stored
    /// text with the displayed one.
    /// </summary>
    private InputField MakeField(out Text label)
    {
        var field = Add<Image>("Field", Canvas.transform, Vector2.Zero, new Vector2(300, 60)).gameObject.AddComponent<InputField>();
        label = Add<Text>("Text", field.transform, Vector2.Zero, new Vector2(300, 60));
        field.textComponent = label;
        return field;
    }

    [Fact]
    public void An_input_field_takes_typed_text_including_chinese_until_enter()
    {
        var field = MakeField(out var label);
        var changes = new List<string>();
        var ends = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ends.Add);
        var submits = new List<string>();
        field.onSubmit.AddListener(submits.Add);

        Click(Center);
        Assert.True(field.isFocused);
        // The inputs up to the Step are handled in order within one frame, and each raises its own
        // change event. Backspace removes only the last character, 好.
        Input.TextInput("ni");
        Input.TextInput("你好");
        Input.KeyDown(UIKey.Backspace);
        Engine.Step(1 / 60f);
        Assert.Equal("ni你", field.text);
        Assert.Equal("ni你", label.text);
        Assert.Equal(new[] { "ni", "ni你好", "ni你" }, changes);

        Input.KeyDown(UIKey.Enter);
        // Typed after Enter but in the same frame: the edit has already ended, so this text must
        // not reach the field.
        Input.TextInput("ignored");
        Engine.Step(1 / 60f);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "ni你" }, ends);
        // Enter raises both the submit event and the end-of-edit event, each once.
        Assert.Equal(new[] { "ni你" }, submits);
        Assert.Equal("ni你", field.text);
    }

    [Fact]
    public void Character_limit_never_splits_a_character_and_backspace_removes_whole_pairs()
    {
        var field = MakeField(out _);
        // The limit counts UTF-16 units. The emoji takes two, so "a😀" already fills all three and
        // the b is dropped.
        field.characterLimit = 3;
        Click(Center);
        Input.TextInput("a😀b");
        Engine.Step(1 / 60f);
        Assert.Equal("a😀", field.text);
        // Removes both units of the emoji. Removing only one would leave half a surrogate pair
        // behind.
        Input.KeyDown(UIKey.Backspace);
        Engine.Step(1 / 60f);
        Assert.Equal("a", field.text);
    }

    [Fact]
    public void Pressing_elsewhere_ends_the_edit_and_escape_restores_the_text()
    {
        var field = MakeField(out _);
        field.text = "start";
        var ends = new List<string>();
        field.onEndEdit.AddListener(ends.Add);
        var submits = new List<string>();
        field.onSubmit.AddListener(submits.Add);

        Click(Center);
        Input.TextInput("!");
        Engine.Step(1 / 60f);
        // The field is 60 units high, so a click 500 above its centre lands outside it.
        Click(Center + new Vector2(0, 500));
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "start!" }, ends);

        Click(Center);
        Input.TextInput("??");
        // Escape goes back to the text from the start of this edit, "start!", and not to the first
        // value, "start".
        Input.KeyDown(UIKey.Escape);
        Engine.Step(1 / 60f);
        Assert.Equal("start!", field.text);
        // Cancelling still raises the end-of-edit event, for the second time here, but it is not a
        // submit.
        Assert.Equal(2, ends.Count);
        Assert.Empty(submits);

        // A line break in typed text submits what came before it (the press again was a double press: all selected).
        Click(Center);
        // The line break acts like Enter: the edit ends there, and the rest of the typed text is
        // dropped.
        Input.TextInput("?\nlost");
        Engine.Step(1 / 60f);
        Assert.Equal(new[] { "?" }, submits);
        Assert.Equal("?", field.text);
        Assert.False(field.isFocused);
    }

    [Fact]
    public void A_password_field_shows_asterisks_and_the_placeholder_only_when_empty()
    {
        var field = MakeField(out var label);
        var placeholder = Add<Text>("Placeholder", field.transform, Vector2.Zero, new Vector2(300, 60));
        field.placeholder = placeholder;
        // The placeholder shows while the text is empty. No frame has been stepped, so the field
        // updates it directly.
        Assert.True(placeholder.enabled);
        field.inputType = InputField.InputType.Password;
        field.text = "密码1";
        // One asterisk stands for each of the three characters, and it changes only the label.
        Assert.Equal("***", label.text);
        Assert.False(placeholder.enabled);
    }

    [Fact]
    public void A_non_interactable_canvas_group_disables_the_controls_below()
    {
        var group = Rect("Group", Canvas.transform, Vector2.Zero, new Vector2(500, 500)).gameObject.AddComponent<CanvasGroup>();
        var button = Add<Image>("Button", group.transform, Vector2.Zero, new Vector2(100, 100)).gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // Only the group is locked; the button's own flag is left alone, yet IsInteractable must
        // take the parent into account.
        group.interactable = false;
        Click(Center);
        Assert.Equal(0, clicks);
        Assert.False(button.IsInteractable());
    }

    /// <summary>
    /// Runs with the direction set before and after the parts are assigned. Both orders must give
    /// the same layout.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_vertical_slider_stretches_its_fill_and_handle_across_whatever_the_setup_order(bool directionFirst)
    {
        var slider = Add<Image>("Slider", Canvas.transform, Vector2.Zero, new Vector2(20, 200)).gameObject.AddComponent<Slider>();
        // Fill and handle both start with zero width, so the 20 units expected below can only come
        // from the slider stretching them.
        var fill = Rect("Fill", slider.transform, Vector2.Zero, Vector2.Zero);
        var handle = Rect("Handle", slider.transform, Vector2.Zero, new Vector2(0, 10));
        if (directionFirst) slider.direction = SliderDirection.BottomToTop;
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.value = 0.5f;
        if (!directionFirst) slider.direction = SliderDirection.BottomToTop;
        Engine.Step(1 / 60f);

        // At value 0.5 the fill takes half of the 200 units along the slider and its full width of
        // 20.
        Assert.Equal(new Vector2(20, 100), fill.rect.size);
        // The handle keeps its own length of 10 along the slider and is stretched only across it.
        Assert.Equal(new Vector2(20, 10), handle.rect.size);
        Near(Vector2.Zero, new Vector2(handle.localPosition.X, handle.localPosition.Y));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_vertical_scrollbar_handle_spans_the_bar_whatever_the_setup_order(bool directionFirst)
    {
        var bar = Add<Image>("Bar", Canvas.transform, Vector2.Zero, new Vector2(20, 200)).gameObject.AddComponent<Scrollbar>();
        var handle = Rect("Handle", bar.transform, Vector2.Zero, Vector2.Zero);
        if (directionFirst) bar.direction = SliderDirection.BottomToTop;
        bar.handleRect = handle;
        bar.size = 0.25f;
        if (!directionFirst) bar.direction = SliderDirection.BottomToTop;
        Engine.Step(1 / 60f);
        // A size of 0.25 on a bar 200 long gives 50, and the handle spans the full width of 20.
        Assert.Equal(new Vector2(20, 50), handle.rect.size);
    }

    /// <summary>
    /// Returns the colour of the first vertex in the current draw list that lies within the
    /// graphic's rect, with a margin of 0.01 for rounding. A frame must have been drawn before, and
    /// nothing drawn earlier in the list may overlap the graphic, or its colour is returned
    /// instead. The rect size is used unscaled, so this fits a canvas scale of 1. If no vertex
    /// matches, the result is clear, so a graphic that is not drawn reads as alpha 0.
    /// </summary>
    private static Color DrawnColor(Graphic g)
    {
        var list = UIDrawList.Current!;
        var world = g.rectTransform.TransformPoint(new Vector3(g.rectTransform.rect.center, 0));
        foreach (var v in list.Vertices)
            if (MathF.Abs(v.position.X - world.X) <= g.rectTransform.rect.width / 2 + 0.01f && MathF.Abs(v.position.Y - world.Y) <= g.rectTransform.rect.height / 2 + 0.01f)
                return v.color;
        return Color.clear;
    }

    [Fact]
    public void The_disabled_tint_follows_a_canvas_group_and_any_later_change_of_interactability()
    {
        var group = Rect("Group", Canvas.transform, Vector2.Zero, new Vector2(500, 500)).gameObject.AddComponent<CanvasGroup>();
        var image = Add<Image>("Button", group.transform, Vector2.Zero, new Vector2(100, 100));
        var button = image.gameObject.AddComponent<Button>();
        var disabled = button.colors.disabledColor;
        Engine.Step(1 / 60f);
        Assert.Equal(Color.white, DrawnColor(image));

        group.interactable = false;
        // No pointer event takes place, so the button has to notice the change of its group within
        // an ordinary frame.
        Engine.Step(1 / 60f);
        Assert.Equal(disabled, DrawnColor(image));

        // Swaps the cause: the group is open again but the button itself is off, and the tint must
        // stay.
        group.interactable = true;
        button.interactable = false;
        Engine.Step(1 / 60f);
        Assert.Equal(disabled, DrawnColor(image));

        button.interactable = true;
        var locked = Rect("Locked", Canvas.transform, Vector2.Zero, new Vector2(500, 500)).gameObject.AddComponent<CanvasGroup>();
        locked.interactable = false;
        // The third cause is a new parent. The button is interactable again, but it now sits below
        // a locked group.
        button.transform.SetParent(locked.transform, false);
        Engine.Step(1 / 60f);
        Assert.Equal(disabled, DrawnColor(image));
    }

    [Fact]
    public void Hovering_a_toggle_that_is_off_keeps_its_own_mark_hidden()
    {
        var image = Add<Image>("Toggle", Canvas.transform, Vector2.Zero, new Vector2(100, 100));
        var toggle = image.gameObject.AddComponent<Toggle>();
        // The mark is also the image that the toggle stands on, so the hover tint and the hidden
        // state affect the same graphic.
        toggle.graphic = image;
        toggle.isOn = false;
        Engine.Step(1 / 60f);
        Assert.Equal(0f, DrawnColor(image).a);

        // Hovering would normally apply the highlight colour. While the toggle is off, the hidden
        // state has to win.
        Input.PointerMove(Center);
        Engine.Step(1 / 60f);
        Assert.Equal(0f, DrawnColor(image).a);

        Click(Center);
        Assert.True(toggle.isOn);
        // The pointer still rests on the toggle after the click, so the visible mark has the
        // highlighted colour and not the normal one.
        Assert.Equal(toggle.colors.highlightedColor, DrawnColor(image));
    }
}
