namespace Vantoro.Engine;

/// <summary>
/// Base of the controls: interactable state (also switched off by a non-interactable <see cref="CanvasGroup"/> above),
/// selection on press, and a colour tint of <see cref="targetGraphic"/> for the normal, highlighted, pressed and
/// disabled states, applied when drawing (the graphic's own colour is unchanged). The state is read each frame it is
/// drawn, so any change of interactability (this control's, a group's above it, a move under another group) shows.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint }

    private bool _interactable = true;
    private Graphic? _targetGraphic;
    [NonSerialized] private bool _pressed, _hovered;

    [SerializeField]
    public bool interactable { get => _interactable; set => _interactable = value; }

    [SerializeField]
    public Graphic? targetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic is not null && _targetGraphic.tintedBy == this) _targetGraphic.tintedBy = null;
            _targetGraphic = value;
            if (value is not null) value.tintedBy = this;
            UiChanges.Mark();
        }
    }

    [SerializeField] public Transition transition { get; set; } = Transition.ColorTint;

    [SerializeField] public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    /// <summary>Whether the control reacts: interactable, enabled, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => _interactable && isActiveAndEnabled && CanvasGroup.AllowsInteraction(gameObject);

    /// <summary>Makes this the selected object of the event system.</summary>
    public void Select() => EventSystem.current.SetSelectedGameObject(gameObject);

    protected override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    protected override void OnDisable() => _pressed = _hovered = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        _pressed = true;
        Select();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        _pressed = false;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => _hovered = true;

    public virtual void OnPointerExit(PointerEventData eventData) => _hovered = false;

    public virtual void OnSelect(EventSystem eventSystem) { }

    public virtual void OnDeselect(EventSystem eventSystem) { }

    /// <summary>The tint of the current state, white while disabled as a component, destroyed or without colour transition.</summary>
    internal Color CurrentTint()
    {
        if (IsDestroyed || !isActiveAndEnabled || transition != Transition.ColorTint) return Color.white;
        var c = colors;
        var tint = !IsInteractable() ? c.disabledColor : _pressed ? c.pressedColor : _hovered ? c.highlightedColor : c.normalColor;
        return new Color(tint.r * c.colorMultiplier, tint.g * c.colorMultiplier, tint.b * c.colorMultiplier, tint.a * c.colorMultiplier);
    }
}
