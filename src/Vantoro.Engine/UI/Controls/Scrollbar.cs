using System.Numerics;

namespace Vantoro.Engine;

/// <summary>
/// A handle of relative <see cref="size"/> sliding along its area; <see cref="value"/> (0..1) is its position.
/// Dragging the handle moves it; pressing the area beside the handle moves one handle size towards the press.
/// <see cref="numberOfSteps"/> above 1 snaps the value. The handle stretches across the other axis, whatever the
/// order it and <see cref="direction"/> were set in. Changes call <see cref="onValueChanged"/>.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    private RectTransform? _handleRect;
    private SliderDirection _direction;
    private float _value, _size = 0.2f;
    private int _numberOfSteps;
    [NonSerialized] private readonly UIEvent<float> _onValueChanged = new();
    [NonSerialized] private float _dragStartValue;
    [NonSerialized] private Vector2 _dragStartLocal;
    [NonSerialized] private bool _dragFromHandle;

    /// <summary>Called with the new value whenever it changes, except through SetValueWithoutNotify.</summary>
    public UIEvent<float> onValueChanged => _onValueChanged;

    /// <summary>The handle's rectangle.</summary>
    [SerializeField] public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }
    /// <summary>Which way the value grows.</summary>
    [SerializeField] public SliderDirection direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    /// <summary>The handle's place, 0..1 (snapped to numberOfSteps when that is above 1).</summary>
    [SerializeField]
    public float value { get => _value; set => Set(value, true); }

    /// <summary>The handle's length as a part of the area (0..1).</summary>
    [SerializeField]
    public float size { get => _size; set { _size = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); UpdateVisuals(); } }

    /// <summary>How many places the handle snaps to; 0 or 1: anywhere.</summary>
    [SerializeField]
    public int numberOfSteps { get => _numberOfSteps; set { _numberOfSteps = Math.Max(0, value); Set(_value, true); } }

    /// <summary>Sets the value without calling onValueChanged.</summary>
    public void SetValueWithoutNotify(float input) => Set(input, false);

    private int Axis => _direction.Axis();
    private bool Reversed => _direction.IsReversed();

    private void Set(float input, bool notify)
    {
        float v = Math.Clamp(float.IsNaN(input) ? 0f : input, 0f, 1f);
        if (_numberOfSteps > 1) v = MathF.Round(v * (_numberOfSteps - 1)) / (_numberOfSteps - 1);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) _onValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        if (_handleRect is not { IsDestroyed: false } handle) return;
        float start = _value * (1f - _size);
        if (Reversed) start = 1f - start - _size;
        _direction.AnchorAlong(handle, start, start + _size);
    }

    private RectTransform Area => _handleRect?.parent as RectTransform ?? (RectTransform)transform;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        _dragFromHandle = _handleRect is { IsDestroyed: false } h && RectTransformUtility.RectangleContainsScreenPoint(h, eventData.position);
        if (_dragFromHandle || _handleRect is not { IsDestroyed: false } handle) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(handle, eventData.position, null, out var local)) return;
        int axis = Axis;
        bool beyond = local.Get(axis) > handle.rect.center.Get(axis);
        value += (beyond != Reversed ? 1f : -1f) * _size;
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        _dragStartValue = _value;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(Area, eventData.pressPosition, null, out _dragStartLocal);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsInteractable() || !_dragFromHandle) return;
        var area = Area;
        int axis = Axis;
        float travel = area.rect.size.Get(axis) * (1f - _size);
        if (travel <= 0f || !RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.position, null, out var local)) return;
        float moved = (local - _dragStartLocal).Get(axis) / travel;
        value = _dragStartValue + (Reversed ? -moved : moved);
    }
}
