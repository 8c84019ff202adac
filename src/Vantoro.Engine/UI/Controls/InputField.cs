using System.Globalization;
using System.Numerics;

namespace Vantoro.Engine;

/// <summary>
/// A single-line text entry. Pressing it focuses it and puts the caret at the press (Shift extends the selection, a
/// double press selects everything, a drag selects); while focused, typed text replaces the selection or goes in at
/// the caret, Backspace and Delete remove the selection or one character, the arrows, Home and End move the caret
/// (with Shift they select), and Copy, Cut, Paste and Select All work through the clipboard (<see cref="GUIUtility.systemCopyBuffer"/>). Enter,
/// Escape (which restores the text it had when focused) or selecting something else ends the edit and calls
/// <see cref="onEndEdit"/>; every change calls <see cref="onValueChanged"/>. <see cref="characterLimit"/> (0 = none)
/// counts UTF-16 units and never splits a character. The caret and the selection never split a character either.
/// <see cref="textComponent"/> shows the part of the text around the caret that fits its rectangle (asterisks for
/// passwords), with a blinking caret and the selection drawn over it; <see cref="placeholder"/> shows while it is empty.
/// </summary>
public class InputField : Selectable, IDragHandler
{
    public enum InputType { Standard, Password }

    private string _text = "";
    private int _characterLimit;
    private Text? _textComponent;
    private Graphic? _placeholder;
    private InputType _inputType;
    [NonSerialized] private readonly UIEvent<string> _onValueChanged = new();
    [NonSerialized] private readonly UIEvent<string> _onEndEdit = new();
    [NonSerialized] private readonly UIEvent<string> _onSubmit = new();
    [NonSerialized] private bool _focused;
    [NonSerialized] private string _textAtFocus = "";
    [NonSerialized] private int _caret, _anchor, _drawStart, _drawEnd;
    [NonSerialized] private float _blinkStart;
    [NonSerialized] private Image? _caretImage, _selectionImage;
    [NonSerialized] private readonly InputFieldLayout _layout = new();

    /// <summary>Called with the text whenever it changes, except through SetTextWithoutNotify.</summary>
    public UIEvent<string> onValueChanged => _onValueChanged;
    /// <summary>Called with the text when editing ends.</summary>
    public UIEvent<string> onEndEdit => _onEndEdit;

    /// <summary>Called with the text when Enter (or a typed line break) ends the edit, before <see cref="onEndEdit"/>; Escape and a click elsewhere do not submit.</summary>
    public UIEvent<string> onSubmit => _onSubmit;

    /// <summary>The text typed (cut to characterLimit).</summary>
    [SerializeField]
    public string text { get => _text; set => SetText(value, true); }

    /// <summary>The most characters the text keeps; 0: no limit.</summary>
    [SerializeField]
    public int characterLimit
    {
        get => _characterLimit;
        set { _characterLimit = Math.Max(0, value); SetText(_text, true); }
    }

    /// <summary>The text that shows what is typed.</summary>
    [SerializeField] public Text? textComponent { get => _textComponent; set { _textComponent = value; Refresh(); } }
    /// <summary>Shown while the text is empty.</summary>
    [SerializeField] public Graphic? placeholder { get => _placeholder; set { _placeholder = value; Refresh(); } }
    /// <summary>Standard 0, or Password 1 (shown as asterisks).</summary>
    [SerializeField] public InputType inputType { get => _inputType; set { _inputType = value; Refresh(); } }
    [SerializeField] public char asteriskChar { get; set; } = '*';

    /// <summary>Caret blinks per second; 0 keeps it shown.</summary>
    [SerializeField] public float caretBlinkRate { get; set; } = 0.85f;

    [SerializeField] public float caretWidth { get; set; } = 2f;
    [SerializeField] public Color caretColor { get; set; } = new(50f / 255f, 50f / 255f, 50f / 255f, 1f);
    [SerializeField] public Color selectionColor { get; set; } = new(168f / 255f, 206f / 255f, 1f, 192f / 255f);

    /// <summary>Whether the field takes the keyboard.</summary>
    public bool isFocused => _focused;

    /// <summary>Where the caret is: a UTF-16 index into <see cref="text"/> at a character boundary; it is also the selection's moving end.</summary>
    public int caretPosition
    {
        get => _caret;
        set => Select(value, value);
    }

    /// <summary>The fixed end of the selection (equal to <see cref="caretPosition"/> when nothing is selected).</summary>
    public int selectionAnchorPosition
    {
        get => _anchor;
        set => Select(value, _caret);
    }

    public int selectionFocusPosition
    {
        get => _caret;
        set => Select(_anchor, value);
    }

    /// <summary>The selected text, empty when nothing is selected.</summary>
    public string selectedText => _text[Math.Min(_anchor, _caret)..Math.Max(_anchor, _caret)];

    /// <summary>The part of the text shown, as UTF-16 indices: its first character and one past its last.</summary>
    public (int Start, int End) visibleRange => (_layout.StartOf(_drawStart), _layout.StartOf(_drawEnd));

    /// <summary>True while the caret is drawn (focused, nothing selected, in the shown half of its blink).</summary>
    public bool caretVisible => _caretImage is { IsDestroyed: false, enabled: true };

    /// <summary>Sets the text without calling onValueChanged.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Starts editing (the event system's typed text goes here).</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        if (EventSystem.current.currentSelectedGameObject != gameObject) EventSystem.current.SetSelectedGameObject(gameObject);
        if (_focused) return;
        _focused = true;
        _textAtFocus = _text;
        _anchor = 0;
        _caret = _text.Length;
        Refresh();
    }

    /// <summary>Ends editing and calls <see cref="onEndEdit"/> (nothing when not editing).</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        _anchor = _caret;
        Refresh();
        _onEndEdit.Invoke(_text);
    }

    public override void OnSelect(EventSystem eventSystem) => ActivateInputField();

    public override void OnDeselect(EventSystem eventSystem) => DeactivateInputField();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!_focused || eventData.button != PointerButton.Left) return;
        if (eventData.clickCount >= 2)
        {
            Select(0, _text.Length);
            return;
        }
        var at = PositionAt(eventData.position);
        Select((eventData.modifiers & UIKeyModifiers.Shift) != 0 ? _anchor : at, at);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_focused && eventData.button == PointerButton.Left) Select(_anchor, PositionAt(eventData.position));
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_caretImage is { IsDestroyed: false }) Destroy(_caretImage.gameObject);
        if (_selectionImage is { IsDestroyed: false }) Destroy(_selectionImage.gameObject);
    }

    protected override void Update()
    {
        if (_caretImage is not { IsDestroyed: false } caret) return;
        bool shown = _focused && _anchor == _caret && isActiveAndEnabled;
        if (shown && caretBlinkRate > 0f) shown = ((Time.unscaledTime - _blinkStart) * caretBlinkRate) % 1f < 0.5f;
        if (caret.enabled != shown) caret.enabled = shown;
    }

    /// <summary>Typed text: replaces the selection or goes in at the caret; a line break ends the edit.</summary>
    internal void AppendText(string input)
    {
        if (!_focused || !IsInteractable()) return;
        var enumerator = StringInfo.GetTextElementEnumerator(input);
        var inserted = "";
        while (enumerator.MoveNext())
        {
            var element = enumerator.GetTextElement();
            if (element is "\n" or "\r" or "\r\n")
            {
                Insert(inserted);
                Submit();
                return;
            }
            if (!char.IsControl(element[0])) inserted += element;
        }
        Insert(inserted);
    }

    internal void ProcessKey(UIKey key, UIKeyModifiers modifiers = UIKeyModifiers.None)
    {
        if (!_focused) return;
        bool shift = (modifiers & UIKeyModifiers.Shift) != 0;
        bool editable = IsInteractable();
        switch (key)
        {
            case UIKey.Backspace when editable:
                if (_anchor == _caret) _anchor = _layout.Previous(_caret);
                Insert("");
                break;
            case UIKey.Delete when editable:
                if (_anchor == _caret) _anchor = _layout.Next(_caret);
                Insert("");
                break;
            case UIKey.Left:
                Move(_anchor != _caret && !shift ? Math.Min(_anchor, _caret) : _layout.Previous(_caret), shift);
                break;
            case UIKey.Right:
                Move(_anchor != _caret && !shift ? Math.Max(_anchor, _caret) : _layout.Next(_caret), shift);
                break;
            case UIKey.Home:
                Move(0, shift);
                break;
            case UIKey.End:
                Move(_text.Length, shift);
                break;
            case UIKey.SelectAll:
                Select(0, _text.Length);
                break;
            case UIKey.Copy when _inputType != InputType.Password && _anchor != _caret:
                GUIUtility.systemCopyBuffer = selectedText;
                break;
            case UIKey.Cut when editable && _inputType != InputType.Password && _anchor != _caret:
                GUIUtility.systemCopyBuffer = selectedText;
                Insert("");
                break;
            case UIKey.Paste when editable:
                Insert(SingleLine(GUIUtility.systemCopyBuffer));
                break;
            case UIKey.Enter:
                Submit();
                break;
            case UIKey.Escape:
                SetText(_textAtFocus, true);
                EndEdit();
                break;
        }
    }

    // A single line takes pasted line breaks as spaces and drops other control characters.
    private static string SingleLine(string text)
    {
        var result = new System.Text.StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') continue;
            if (c is '\n' or '\r') result.Append(' ');
            else if (!char.IsControl(c)) result.Append(c);
        }
        return result.ToString();
    }

    /// <summary>Replaces the selection with as much of <paramref name="inserted"/> as the character limit allows (whole characters only).</summary>
    private void Insert(string inserted)
    {
        int from = Math.Min(_anchor, _caret), to = Math.Max(_anchor, _caret);
        int room = _characterLimit > 0 ? _characterLimit - (_text.Length - (to - from)) : int.MaxValue;
        if (inserted.Length > room)
        {
            var fits = "";
            var enumerator = StringInfo.GetTextElementEnumerator(inserted);
            while (enumerator.MoveNext() && fits.Length + enumerator.GetTextElement().Length <= room) fits += enumerator.GetTextElement();
            inserted = fits;
        }
        var value = string.Concat(_text.AsSpan(0, from), inserted, _text.AsSpan(to));
        _anchor = _caret = from + inserted.Length;
        SetText(value, true);
        Refresh();
    }

    private void Move(int position, bool extend) => Select(extend ? _anchor : position, position);

    private void Select(int anchor, int caret)
    {
        _anchor = _layout.Snap(Math.Clamp(anchor, 0, _text.Length));
        _caret = _layout.Snap(Math.Clamp(caret, 0, _text.Length));
        Refresh();
    }

    private void Submit()
    {
        _onSubmit.Invoke(_text);
        EndEdit();
    }

    private void EndEdit()
    {
        DeactivateInputField();
        if (EventSystem.current.currentSelectedGameObject == gameObject) EventSystem.current.SetSelectedGameObject(null);
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (_characterLimit > 0 && value.Length > _characterLimit)
        {
            int cut = _characterLimit;
            if (char.IsLowSurrogate(value[cut]) && char.IsHighSurrogate(value[cut - 1])) cut--;
            value = value[..cut];
        }
        if (value == _text) return;
        _text = value;
        if (_caret > value.Length || _anchor > value.Length) _anchor = _caret = value.Length;
        Refresh();
        if (notify) _onValueChanged.Invoke(value);
    }

    /// <summary>Lays the text out again: the shown part keeps the caret in view; the caret and the selection follow.</summary>
    private void Refresh()
    {
        _blinkStart = Time.unscaledTime;
        if (_placeholder is { IsDestroyed: false } p) p.enabled = _text.Length == 0;
        var t = _textComponent is { IsDestroyed: false } c ? c : null;
        _layout.Measure(_text, _inputType == InputType.Password ? asteriskChar : null, t);
        if (t is null) return;
        int caret = _layout.ElementOf(_caret);
        (_drawStart, _drawEnd) = _layout.Window(caret, _drawStart, t.rectTransform.rect.width);
        t.text = _layout.Shown(_drawStart, _drawEnd);
        if (!_focused && _caretImage is null) return;
        var rect = t.rectTransform.rect;
        var (bottom, height) = _layout.LineSpan(t, rect);
        float left = _layout.LineLeft(t, rect, _drawStart, _drawEnd);
        float caretX = left + _layout.Width(_drawStart, Math.Clamp(caret, _drawStart, _drawEnd));
        Place(_caretImage ??= MakeImage("Caret", t), caretX - caretWidth / 2f, bottom, caretWidth, height, caretColor, rect);
        _caretImage.enabled = _focused && _anchor == _caret && isActiveAndEnabled;
        int from = Math.Clamp(_layout.ElementOf(Math.Min(_anchor, _caret)), _drawStart, _drawEnd);
        int to = Math.Clamp(_layout.ElementOf(Math.Max(_anchor, _caret)), _drawStart, _drawEnd);
        float x0 = left + _layout.Width(_drawStart, from), x1 = left + _layout.Width(_drawStart, to);
        Place(_selectionImage ??= MakeImage("Selection", t), x0, bottom, x1 - x0, height, selectionColor, rect);
        _selectionImage.enabled = _focused && to > from && isActiveAndEnabled;
    }

    /// <summary>The text index nearest to a screen point; beyond either edge of the shown part it steps one character out, so a drag scrolls.</summary>
    private int PositionAt(Vector2 screenPoint)
    {
        if (_textComponent is not { IsDestroyed: false } t) return _text.Length;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(t.rectTransform, screenPoint, null, out var local);
        var rect = t.rectTransform.rect;
        float left = _layout.LineLeft(t, rect, _drawStart, _drawEnd);
        if (local.X < rect.xMin && _drawStart > 0) return _layout.StartOf(_drawStart - 1);
        if (local.X > rect.xMax && _drawEnd < _layout.Count) return _layout.StartOf(_drawEnd + 1);
        return _layout.StartOf(_layout.Nearest(local.X - left, _drawStart, _drawEnd));
    }

    private static Image MakeImage(string name, Text text)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(text.transform, false);
        var image = go.AddComponent<Image>();
        image.raycastTarget = false;
        var r = (RectTransform)go.transform;
        r.anchorMin = r.anchorMax = r.pivot = Vector2.Zero;
        return image;
    }

    private static void Place(Image image, float x, float y, float width, float height, Color color, Rect parent)
    {
        var r = image.rectTransform;
        r.anchoredPosition = new Vector2(x - parent.xMin, y - parent.yMin);
        r.sizeDelta = new Vector2(Math.Max(0f, width), height);
        image.color = color;
    }
}
