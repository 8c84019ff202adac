namespace Vantoro.Engine;

/// <summary>
/// An on/off control: a click flips <see cref="isOn"/> and calls <see cref="onValueChanged"/>. The mark
/// <see cref="graphic"/> shows only while on. In a <see cref="ToggleGroup"/> at most one toggle is on, and the one
/// that is on cannot be switched off by a click unless the group allows it.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn = true;
    private Graphic? _graphic;
    private ToggleGroup? _group;
    [NonSerialized] private readonly UIEvent<bool> _onValueChanged = new();

    public UIEvent<bool> onValueChanged => _onValueChanged;

    [SerializeField]
    public bool isOn { get => _isOn; set => Set(value, true); }

    [SerializeField]
    public Graphic? graphic { get => _graphic; set { if (_graphic is not null) _graphic.markHidden = false; _graphic = value; UpdateMark(); } }

    [SerializeField]
    public ToggleGroup? group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            if (value is not null && isActiveAndEnabled) value.Register(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        isOn = !isOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        UpdateMark();
    }

    protected override void OnDisable()
    {
        _group?.Unregister(this);
        base.OnDisable();
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        if (!value && _group is { allowSwitchOff: false } g && g.IsActiveMember(this) && !g.HasOtherOn(this)) return;
        _isOn = value;
        if (value && _group is not null && isActiveAndEnabled) _group.TurnOthersOff(this, notify);
        UpdateMark();
        if (notify) _onValueChanged.Invoke(value);
    }

    private void UpdateMark()
    {
        if (_graphic is not null) _graphic.markHidden = !_isOn;
        UiChanges.Mark();
    }
}
