using System.Numerics;

namespace Vantoro.Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (whole numbers optionally) set by pressing or
/// dragging along its area; <see cref="fillRect"/> stretches from the minimum to the value and
/// <see cref="handleRect"/> sits at the value (both by their anchors, stretched across the other axis whatever
/// the order they and <see cref="direction"/> were set in). Changes call <see cref="onValueChanged"/>.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private RectTransform? _fillRect, _handleRect;
    private SliderDirection _direction;
    private float _minValue, _maxValue = 1f, _value;
    private bool _wholeNumbers;
    [NonSerialized] private readonly UIEvent<float> _onValueChanged = new();
    [NonSerialized] private Vector2 _grabOffset;

    /// <summary>Called with the new value whenever it changes, except through SetValueWithoutNotify.</summary>
    public UIEvent<float> onValueChanged => _onValueChanged;

    /// <summary>The rectangle stretched from the start to the value.</summary>
    [SerializeField] public RectTransform? fillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    /// <summary>The rectangle placed at the value.</summary>
    [SerializeField] public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }
    /// <summary>Which way the value grows.</summary>
    [SerializeField] public SliderDirection direction { get => _direction; set { _direction = value; UpdateVisuals(); } }
    /// <summary>The smallest value.</summary>
    [SerializeField] public float minValue { get => _minValue; set { _minValue = value; Set(_value, true); UpdateVisuals(); } }
    /// <summary>The largest value.</summary>
    [SerializeField] public float maxValue { get => _maxValue; set { _maxValue = value; Set(_value, true); UpdateVisuals(); } }
    /// <summary>Whether the value is rounded to whole numbers.</summary>
    [SerializeField] public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); UpdateVisuals(); } }

    /// <summary>The value, clamped to the range and rounded when <see cref="wholeNumbers"/>.</summary>
    [SerializeField]
    public float value { get => _value; set => Set(value, true); }

    /// <summary>The value mapped to 0..1 over the range (0 for an empty range).</summary>
    public float normalizedValue
    {
        get => _minValue == _maxValue ? 0f : Math.Clamp((_value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => this.value = _minValue + (_maxValue - _minValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value without calling onValueChanged.</summary>
    public void SetValueWithoutNotify(float input) => Set(input, false);

    private int Axis => _direction.Axis();
    private bool Reversed => _direction.IsReversed();

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = _minValue;
        v = Math.Clamp(v, MathF.Min(_minValue, _maxValue), MathF.Max(_minValue, _maxValue));
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        float v = Clamp(input);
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
        float n = normalizedValue;
        if (_fillRect is { IsDestroyed: false } fill)
            _direction.AnchorAlong(fill, Reversed ? 1f - n : 0f, Reversed ? 1f : n);
        if (_handleRect is { IsDestroyed: false } handle)
        {
            float at = Reversed ? 1f - n : n;
            _direction.AnchorAlong(handle, at, at);
        }
    }

    /// <summary>The rectangle the pointer moves along: the handle's parent, else the fill's parent, else the slider's own.</summary>
    private RectTransform ClickRect =>
        _handleRect?.parent as RectTransform ?? _fillRect?.parent as RectTransform ?? (RectTransform)transform;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        _grabOffset = Vector2.Zero;
        if (_handleRect is { IsDestroyed: false } handle && RectTransformUtility.RectangleContainsScreenPoint(handle, eventData.position)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(handle, eventData.position, null, out var local))
            _grabOffset = local - handle.rect.center;
        else
            UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    private void UpdateDrag(PointerEventData eventData)
    {
        var area = ClickRect;
        var r = area.rect;
        int axis = Axis;
        float size = r.size.Get(axis);
        if (size <= 0f || !RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.position, null, out var local)) return;
        local -= _grabOffset;
        float n = Math.Clamp((local.Get(axis) - (axis == 0 ? r.xMin : r.yMin)) / size, 0f, 1f);
        normalizedValue = Reversed ? 1f - n : n;
    }
}
