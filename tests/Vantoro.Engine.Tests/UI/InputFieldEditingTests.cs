/*
 * Drives a single-line input field through simulated keys, typed text and pointer presses, and
 * checks its text, selection, caret, clipboard use and scrolling. The constructor builds the field
 * and its label anew for each test case, as xUnit creates an instance per case. Focus sets the
 * text and clicks into the field, then keys go in through Press or Input, and Engine.Step lets the
 * field and its label catch up before the checks. Every position follows from the fixed character
 * widths, so a caret index times 10 gives its x for Latin text that is not scrolled.
 */
using System.Numerics;

namespace Vantoro.Engine.Tests.UI;

/// <summary>
/// Editing in the single-line field with the headless metrics: at size 20 a Latin character is 10 units wide, a
/// Chinese one 20; the 300-unit field shows 30 Latin characters, its left edge at screen x 390.
/// </summary>
public class InputFieldEditingTests : UITest
{
    /// <summary>
    /// The field is 300 wide and centred at x 540, so its left edge is 540 - 150.
    /// </summary>
    private const float Left = 390f;

    private readonly InputField mField;
    private readonly Text mLabel;

    public InputFieldEditingTests()
    {
        mField = Add<Image>("Field", Canvas.transform, Vector2.Zero, new Vector2(300, 60)).gameObject.AddComponent<InputField>();
        mLabel = Add<Text>("Text", mField.transform, Vector2.Zero, new Vector2(300, 60));
        mLabel.fontSize = 20;
        mLabel.alignment = TextAnchor.MiddleLeft;
        mField.textComponent = mLabel;
    }

    private void Focus(string text)
    {
        mField.text = text;
        // The click lands one unit inside the right edge, beyond the end of a short text, so the
        // edit scripts start with the caret after the last character.
        Click(new Vector2(Left + 299, 960));
    }

    // One step of a script: text to type ("" for none), or a key with "+" for Shift.
    private void Press(string step)
    {
        var shift = step.StartsWith('+');
        var key = step.TrimStart('+');
        // The length check sends a single character as text even where it would parse as a key. A
        // name that is no key is typed as it stands, and since + marks Shift, a leading plus
        // cannot be typed.
        if (Enum.TryParse<UIKey>(key, out var k) && key.Length > 1) Input.KeyDown(k, shift ? UIKeyModifiers.Shift : UIKeyModifiers.None);
        else Input.TextInput(key);
    }

    /// <summary>
    /// Caret values count UTF-16 units, so the emoji takes two: in "a😀b你" End is 5, two Lefts give
    /// 3, and Backspace removes both units and leaves 1. An arrow without Shift collapses a
    /// selection to its edge, so Left after selecting all six letters gives 0 and not 5. Typing
    /// replaces the selection, and moves or deletes at either end do nothing.
    /// </summary>
    public static TheoryData<string, string, string, string, int> Edits => new()
    {
        // start text, steps, resulting text, selected text, caret
        { "hello", "Left Left X", "helXlo", "", 4 },
        { "hello", "Home ^ End Backspace", "^hell", "", 5 },
        { "hello", "Home Delete Right Delete", "elo", "", 1 },
        { "abcdef", "Home +Right +Right", "abcdef", "ab", 2 },
        { "abcdef", "Home +Right +Right Z", "Zcdef", "", 1 },
        { "abcdef", "End +Left +Left +Left Backspace", "abc", "", 3 },
        { "abcdef", "Home +End Left", "abcdef", "", 0 },
        { "abcdef", "Home +End Right", "abcdef", "", 6 },
        { "a😀b你", "End Left Left Backspace", "ab你", "", 1 },
        { "a😀b你", "End Left Backspace", "a😀你", "", 3 },
        { "a😀b", "Home Right +Right", "a😀b", "😀", 3 },
        { "abc", "SelectAll", "abc", "abc", 3 },
        { "abc", "Home Left Backspace End Right Delete", "abc", "", 3 },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void The_caret_moves_and_edits_at_the_insertion_point(string start, string steps, string text, string selected, int caret)
    {
        Focus(start);
        foreach (var step in steps.Split(' ')) Press(step);
        // The whole script goes in before this one step, so several events in a frame must take
        // effect in the order they were sent.
        Engine.Step(1 / 60f);

        Assert.Equal((text, selected, caret), (mField.text, mField.selectedText, mField.caretPosition));
        Assert.Equal(text, mLabel.text);
    }

    [Fact]
    public void Copy_cut_and_paste_go_through_the_clipboard_and_paste_keeps_to_one_line_and_the_limit()
    {
        Focus("hello world");
        // Shift with five Rights selects "hello". End then drops the selection, so the paste adds
        // to the text and does not replace the copied word.
        foreach (var step in "Home +Right +Right +Right +Right +Right Copy End".Split(' ')) Press(step);
        Input.KeyDown(UIKey.Paste);
        Engine.Step(1 / 60f);
        Assert.Equal("hello", GUIUtility.systemCopyBuffer);
        Assert.Equal("hello worldhello", mField.text);

        Input.KeyDown(UIKey.SelectAll);
        Input.KeyDown(UIKey.Cut);
        Engine.Step(1 / 60f);
        Assert.Equal(("", "hello worldhello"), (mField.text, GUIUtility.systemCopyBuffer));

        mField.characterLimit = 8;
        GUIUtility.systemCopyBuffer = "one\r\ntwo\nthree";
        Input.KeyDown(UIKey.Paste);
        Engine.Step(1 / 60f);
        // Each line break becomes one space, with \r\n counting as a single break, and the limit
        // then cuts the result: 3 + 1 + 3 + 1 = 8 characters.
        Assert.Equal("one two ", mField.text);
        Assert.Equal(8, mField.caretPosition);
        // The field is full, so typed text is refused as well.
        Input.TextInput("x");
        Engine.Step(1 / 60f);
        Assert.Equal("one two ", mField.text);
    }

    [Fact]
    public void A_password_field_neither_copies_nor_cuts()
    {
        mField.inputType = InputField.InputType.Password;
        // A known value in the clipboard makes it visible if either key writes to it. The text
        // must also survive the Cut, and the label shows one star per character.
        GUIUtility.systemCopyBuffer = "kept";
        Focus("secret");
        Input.KeyDown(UIKey.SelectAll);
        Input.KeyDown(UIKey.Copy);
        Input.KeyDown(UIKey.Cut);
        Engine.Step(1 / 60f);
        Assert.Equal(("kept", "secret", "******"), (GUIUtility.systemCopyBuffer, mField.text, mLabel.text));
    }

    [Fact]
    public void A_press_puts_the_caret_at_the_nearest_boundary_shift_extends_a_drag_selects_and_a_double_press_selects_all()
    {
        Focus("abcdefgh");
        // The one-second pauses keep a press from pairing with the one before it, which would
        // select everything, as the two quick clicks at the end do.
        Engine.Step(1f);
        // 31 is nearest to the boundary at 30, so the caret goes to 3.
        Click(new Vector2(Left + 31, 960));
        Assert.Equal((3, ""), (mField.caretPosition, mField.selectedText));

        Engine.Step(1f);
        // 58 rounds to boundary 6. Shift keeps the anchor at 3, which selects characters 3 to 5.
        Input.PointerDown(new Vector2(Left + 58, 960), PointerButton.Left, UIKeyModifiers.Shift);
        Input.PointerUp(new Vector2(Left + 58, 960));
        Engine.Step(1 / 60f);
        Assert.Equal("def", mField.selectedText);

        Engine.Step(1f);
        Input.PointerDown(new Vector2(Left + 12, 960));
        Engine.Step(1 / 60f);
        Assert.Equal((1, ""), (mField.caretPosition, mField.selectedText));
        // The press set the anchor at boundary 1, and 41 rounds to 4. Move and release arrive in
        // the same frame, and the selection must still reach the release point.
        Input.PointerMove(new Vector2(Left + 41, 960));
        Input.PointerUp(new Vector2(Left + 41, 960));
        Engine.Step(1 / 60f);
        Assert.Equal(("bcd", 4), (mField.selectedText, mField.caretPosition));

        Engine.Step(1f);
        Click(new Vector2(Left + 12, 960));
        Click(new Vector2(Left + 12, 960));
        Assert.Equal("abcdefgh", mField.selectedText);
    }

    [Fact]
    public void A_long_text_scrolls_to_keep_the_caret_in_view_and_the_field_filled()
    {
        var text = string.Concat(Enumerable.Range(0, 40).Select(i => (char)('a' + i % 26)));
        Focus(text);
        // Thirty of the forty characters fit. With the caret at the end, the shown range is the
        // last thirty.
        Assert.Equal((10, 40), mField.visibleRange);
        Assert.Equal(text[10..], mLabel.text);

        Input.KeyDown(UIKey.Home);
        Engine.Step(1 / 60f);
        Assert.Equal((0, 30), mField.visibleRange);
        Assert.Equal(text[..30], mLabel.text);

        // From 0 the caret goes to 31, one past the shown range, so the view moves by just one
        // character.
        for (int i = 0; i < 31; i++) Input.KeyDown(UIKey.Right);
        Engine.Step(1 / 60f);
        Assert.Equal((1, 31), mField.visibleRange);

        Input.KeyDown(UIKey.End);
        // Fifteen deletions leave 25 characters, which fit whole, so the view must go back to 0
        // and not leave an empty stretch on the right.
        for (int i = 0; i < 15; i++) Input.KeyDown(UIKey.Backspace);
        Engine.Step(1 / 60f);
        Assert.Equal((0, 25), mField.visibleRange);

        // A drag past the right edge steps the shown part along.
        mField.text = text;
        Input.KeyDown(UIKey.Home);
        Engine.Step(1 / 60f);
        Drag(new Vector2(Left + 5, 960), new Vector2(Left + 400, 960), steps: 3);
        // How far the text scrolls depends on the steps of the drag, so only the direction is
        // checked, and that the caret stays at the right edge of the shown part.
        Assert.True(mField.visibleRange.End > 30, mField.visibleRange.ToString());
        Assert.Equal(mField.visibleRange.End, mField.caretPosition);
    }

    [Fact]
    public void The_caret_is_drawn_at_the_insertion_point_over_the_line_and_blinks()
    {
        Focus("abc");
        Engine.Step(1 / 60f);
        var caret = mLabel.transform.Find("Caret")!.GetComponent<Image>()!;
        Assert.True(mField.caretVisible);
        // x: three characters of 10 less half the caret; y: the 20-unit line centred in the 60-unit rectangle.
        Near(new Vector2(29, 20), caret.rectTransform.anchoredPosition);
        Near(new Vector2(2, 20), caret.rectTransform.sizeDelta);

        // The caret is hidden about 0.7 seconds in and shown again at about 1.2, so both halves of
        // a blink are sampled well away from the switch.
        Engine.Step(0.7f);
        Assert.False(mField.caretVisible);
        Engine.Step(0.5f);
        Assert.True(mField.caretVisible);

        Input.KeyDown(UIKey.Left);
        Engine.Step(0.7f);
        Engine.Step(1 / 60f);
        // After one Left the caret stands behind two characters: 2 * 10 - 1 = 19.
        Near(new Vector2(19, 20), caret.rectTransform.anchoredPosition);

        Input.KeyDown(UIKey.SelectAll);
        Engine.Step(1 / 60f);
        // A selection takes the place of the caret; its bar covers three characters of 10 units.
        Assert.False(mField.caretVisible);
        var selection = mLabel.transform.Find("Selection")!.GetComponent<Image>()!;
        Assert.True(selection.enabled);
        Near(new Vector2(30, 20), selection.rectTransform.sizeDelta);

        // The field spans y 930 to 990, so this press lands far above it and takes the focus away,
        // which must hide both the caret and the selection.
        Click(new Vector2(Left, 1500));
        Assert.False(mField.isFocused);
        Assert.False(mField.caretVisible);
        Assert.False(selection.enabled);
    }
}
