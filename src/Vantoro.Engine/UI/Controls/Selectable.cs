namespace Vantoro.Engine;

/// <summary>
/// Base of the controls: interactable state (also switched off by a non-interactable <see cref="CanvasGroup"/> above),
/// selection on press, and a colour tint of <see cref="targetGraphic"/> for the normal, highlighted, pressed and
/// disabled states, applied when drawing (the graphic's own colour is unchanged).
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint }

    private bool _interactable = true;
    private Graphic? _targetGraphic;
    [NonSerialized] private bool _pressed, _hovered;

    [SerializeField]
    public bool interactable { get => _interactable; set { _interactable = value; UpdateTint(); } }

    [SerializeField]
    public Graphic? targetGraphic { get => _targetGraphic; set { ClearTint(); _targetGraphic = value; UpdateTint(); } }

    [SerializeField] public Transition transition { get; set; } = Transition.ColorTint;

    [SerializeField] public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    /// <summary>Whether the control reacts: interactable, enabled, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => _interactable && isActiveAndEnabled && CanvasGroup.AllowsInteraction(gameObject);

    /// <summary>Makes this the selected object of the event system.</summary>
    public void Select() => EventSystem.current.SetSelectedGameObject(gameObject);

    protected override void Awake() => _targetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable() => UpdateTint();

    protected override void OnDisable()
    {
        _pressed = _hovered = false;
        ClearTint();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        _pressed = true;
        Select();
        UpdateTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        _pressed = false;
        UpdateTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        UpdateTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        UpdateTint();
    }

    public virtual void OnSelect(EventSystem eventSystem) { }

    public virtual void OnDeselect(EventSystem eventSystem) { }

    private void UpdateTint()
    {
        if (_targetGraphic is null || transition != Transition.ColorTint || gameObject is null) return;
        var c = colors;
        var tint = !IsInteractable() ? c.disabledColor : _pressed ? c.pressedColor : _hovered ? c.highlightedColor : c.normalColor;
        _targetGraphic.tint = new Color(tint.r * c.colorMultiplier, tint.g * c.colorMultiplier, tint.b * c.colorMultiplier, tint.a * c.colorMultiplier);
    }

    private void ClearTint()
    {
        if (_targetGraphic is not null) _targetGraphic.tint = Color.white;
    }
}
