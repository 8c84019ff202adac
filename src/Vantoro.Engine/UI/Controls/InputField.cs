using System.Globalization;

namespace Vantoro.Engine;

/// <summary>
/// A single-line text entry. Pressing it selects and focuses it; while focused, typed text (any script, from the
/// window's text input) is appended and Backspace removes the last character; Enter, Escape (which restores the text
/// it had when focused) or selecting something else ends the edit and calls <see cref="onEndEdit"/>. Every change
/// calls <see cref="onValueChanged"/>. <see cref="characterLimit"/> (0 = none) counts UTF-16 units and never splits a
/// character. The caret stays at the end. <see cref="textComponent"/> shows the text (asterisks for passwords),
/// <see cref="placeholder"/> shows while it is empty.
/// </summary>
public class InputField : Selectable
{
    public enum InputType { Standard, Password }

    private string _text = "";
    private int _characterLimit;
    private Text? _textComponent;
    private Graphic? _placeholder;
    private InputType _inputType;
    [NonSerialized] private readonly UIEvent<string> _onValueChanged = new();
    [NonSerialized] private readonly UIEvent<string> _onEndEdit = new();
    [NonSerialized] private bool _focused;
    [NonSerialized] private string _textAtFocus = "";

    public UIEvent<string> onValueChanged => _onValueChanged;
    public UIEvent<string> onEndEdit => _onEndEdit;

    [SerializeField]
    public string text { get => _text; set => SetText(value, true); }

    [SerializeField]
    public int characterLimit
    {
        get => _characterLimit;
        set { _characterLimit = Math.Max(0, value); SetText(_text, true); }
    }

    [SerializeField] public Text? textComponent { get => _textComponent; set { _textComponent = value; UpdateDisplay(); } }
    [SerializeField] public Graphic? placeholder { get => _placeholder; set { _placeholder = value; UpdateDisplay(); } }
    [SerializeField] public InputType inputType { get => _inputType; set { _inputType = value; UpdateDisplay(); } }
    [SerializeField] public char asteriskChar { get; set; } = '*';

    public bool isFocused => _focused;

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Starts editing (the event system's typed text goes here).</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        if (EventSystem.current.currentSelectedGameObject != gameObject) EventSystem.current.SetSelectedGameObject(gameObject);
        if (_focused) return;
        _focused = true;
        _textAtFocus = _text;
    }

    /// <summary>Ends editing and calls <see cref="onEndEdit"/> (nothing when not editing).</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        _onEndEdit.Invoke(_text);
    }

    public override void OnSelect(EventSystem eventSystem) => ActivateInputField();

    public override void OnDeselect(EventSystem eventSystem) => DeactivateInputField();

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateDisplay();
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    internal void AppendText(string input)
    {
        if (!_focused || !IsInteractable()) return;
        var enumerator = StringInfo.GetTextElementEnumerator(input);
        var result = _text;
        while (enumerator.MoveNext())
        {
            var element = enumerator.GetTextElement();
            if (element is "\n" or "\r" or "\r\n")
            {
                SetText(result, true);
                EndEdit();
                return;
            }
            if (char.IsControl(element[0])) continue;
            if (_characterLimit > 0 && result.Length + element.Length > _characterLimit) break;
            result += element;
        }
        SetText(result, true);
    }

    internal void ProcessKey(UIKey key)
    {
        if (!_focused) return;
        switch (key)
        {
            case UIKey.Backspace when _text.Length > 0 && IsInteractable():
                int cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
                SetText(_text[..^cut], true);
                break;
            case UIKey.Enter:
                EndEdit();
                break;
            case UIKey.Escape:
                SetText(_textAtFocus, true);
                EndEdit();
                break;
        }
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
        UpdateDisplay();
        if (notify) _onValueChanged.Invoke(value);
    }

    private void UpdateDisplay()
    {
        if (_textComponent is { IsDestroyed: false } t)
            t.text = _inputType == InputType.Password ? new string(asteriskChar, new StringInfo(_text).LengthInTextElements) : _text;
        if (_placeholder is { IsDestroyed: false } p) p.enabled = _text.Length == 0;
    }
}
