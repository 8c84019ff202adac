/*
 * Moves a content rectangle within a view from four sources: dragging, the wheel, linked
 * scrollbars or the normalised position setters, and leftover velocity. UpdateBounds measures both
 * rectangles in the view's local space and caches them; CalculateOffset reads that cache to tell
 * how far a proposed move would leave the content past an edge, so the bounds must be fresh before
 * it runs. The input handlers write the content's anchored position at once, while LateUpdate
 * applies spring and inertia, then compares the outcome with the previous snapshot. A difference
 * there refreshes the scrollbars and raises onValueChanged, so several moves within a frame are
 * reported together.
 */
using System.Numerics;

namespace Vantoro.Engine;

/// <summary>
/// Scrolls <see cref="content"/> inside <see cref="viewport"/> (default: this rectangle) by dragging and the mouse
/// wheel. After a drag the content keeps moving with <see cref="velocity"/>, slowed by
/// <see cref="decelerationRate"/> per second (<see cref="inertia"/>); beyond its bounds it springs back over about
/// <see cref="elasticity"/> seconds (<see cref="MovementType.Elastic"/>), or stops at them (<see cref="MovementType.Clamped"/>).
/// Positions are normalised 0..1 (x: 0 = left, y: 0 = bottom). Clip the viewport with a <see cref="RectMask2D"/> or <see cref="Mask"/>.
/// Motion runs on unscaled time in LateUpdate.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Decides what happens to the correction from CalculateOffset: Unrestricted gets a zero one,
    /// Clamped applies it in full, and Elastic applies part of it during a drag and the rest over
    /// time in LateUpdate.
    /// </summary>
    public enum MovementType { Unrestricted, Elastic, Clamped }

    private Scrollbar? _horizontalScrollbar, _verticalScrollbar;
    [NonSerialized] private readonly UIEvent<Vector2> _onValueChanged = new();
    [NonSerialized] private Vector2 _velocity;
    [NonSerialized] private bool _dragging;
    /// <summary>
    /// Both are captured when a drag begins and stay fixed during it; OnDrag works out the position
    /// from them afresh, so rounding and edge corrections do not add up from one event to the next.
    /// </summary>
    [NonSerialized] private Vector2 _pointerStartLocal, _contentStartPosition;
    /// <summary>
    /// All four are in the view's local space. The first pair is the working cache filled by
    /// UpdateBounds; the second is what LateUpdate last reported.
    /// </summary>
    [NonSerialized] private Rect _viewBounds, _contentBounds, _prevViewBounds, _prevContentBounds;
    [NonSerialized] private Vector2 _prevPosition;
    /// <summary>
    /// False until LateUpdate has taken its first snapshot, and again after a scrollbar is
    /// assigned; the next pass then syncs the bars without raising onValueChanged.
    /// </summary>
    [NonSerialized] private bool _hasPrev;
    /// <summary>
    /// Kept in fields because removing a listener needs the same delegate that was added; a new
    /// lambda in Unlink would not match it.
    /// </summary>
    [NonSerialized] private Action<float>? _onHorizontalBar, _onVerticalBar;
    [NonSerialized] private readonly Vector3[] _corners = new Vector3[4];

    /// <summary>The rectangle that scrolls.</summary>
    [SerializeField] public RectTransform? content { get; set; }
    /// <summary>The visible area (the scroll view's own rectangle when unset).</summary>
    [SerializeField] public RectTransform? viewport { get; set; }
    /// <summary>Whether the content scrolls sideways.</summary>
    [SerializeField] public bool horizontal { get; set; } = true;
    /// <summary>Whether the content scrolls up and down.</summary>
    [SerializeField] public bool vertical { get; set; } = true;
    /// <summary>What happens past the content's edges: Unrestricted 0, Elastic 1 (springs back), Clamped 2.</summary>
    [SerializeField] public MovementType movementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the elastic spring takes, roughly, to bring the content back inside.</summary>
    [SerializeField] public float elasticity { get; set; } = 0.1f;
    /// <summary>Whether the content keeps moving after a drag, slowing down.</summary>
    [SerializeField] public bool inertia { get; set; } = true;

    /// <summary>The share of the velocity left after one second (0 stops at once, 1 never slows).</summary>
    [SerializeField] public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel step.</summary>
    [SerializeField] public float scrollSensitivity { get; set; } = 1f;

    /// <summary>The scrollbar linked to the sideways position.</summary>
    [SerializeField] public Scrollbar? horizontalScrollbar { get => _horizontalScrollbar; set { Unlink(); _horizontalScrollbar = value; Link(); _hasPrev = false; } }
    /// <summary>The scrollbar linked to the up-and-down position.</summary>
    [SerializeField] public Scrollbar? verticalScrollbar { get => _verticalScrollbar; set { Unlink(); _verticalScrollbar = value; Link(); _hasPrev = false; } }

    /// <summary>Called with <see cref="normalizedPosition"/> whenever the content or the bounds moved.</summary>
    public UIEvent<Vector2> onValueChanged => _onValueChanged;

    /// <summary>Canvas units per second the content moves with after a drag.</summary>
    public Vector2 velocity { get => _velocity; set => _velocity = value; }

    /// <summary>The visible area: the viewport, else the scroll view's own rectangle.</summary>
    public RectTransform viewRect => viewport is { IsDestroyed: false } v ? v : (RectTransform)transform;

    /// <summary>The scroll position, each axis 0..1 (0: left and bottom).</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    /// <summary>The sideways scroll position, 0 (left) to 1 (right).</summary>
    public float horizontalNormalizedPosition { get => GetNormalizedPosition(0); set => SetNormalizedPosition(value, 0); }
    /// <summary>The up-and-down scroll position, 0 (bottom) to 1 (top).</summary>
    public float verticalNormalizedPosition { get => GetNormalizedPosition(1); set => SetNormalizedPosition(value, 1); }

    /// <summary>Stops the inertia movement.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    protected override void Awake()
    {
        // viewRect casts the transform to RectTransform when no viewport is set, so one has to be
        // present.
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable() => Link();

    protected override void OnDisable()
    {
        Unlink();
        // Ending the drag here makes later OnDrag calls do nothing until a new OnBeginDrag, and
        // the cleared velocity keeps old inertia from resuming on enable.
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    private void Link()
    {
        // A scrollbar assigned while this component is inactive is only stored; OnEnable
        // subscribes to it later.
        if (!isActiveAndEnabled) return;
        _onHorizontalBar ??= v => SetNormalizedPosition(v, 0);
        _onVerticalBar ??= v => SetNormalizedPosition(v, 1);
        _horizontalScrollbar?.onValueChanged.AddListener(_onHorizontalBar);
        _verticalScrollbar?.onValueChanged.AddListener(_onVerticalBar);
    }

    /// <summary>
    /// Must run while the fields still hold the old scrollbars, which is why the property setters
    /// call it before assigning. Before the first Link the delegates are null and there is nothing
    /// to remove.
    /// </summary>
    private void Unlink()
    {
        if (_onHorizontalBar is not null) _horizontalScrollbar?.onValueChanged.RemoveListener(_onHorizontalBar);
        if (_onVerticalBar is not null) _verticalScrollbar?.onValueChanged.RemoveListener(_onVerticalBar);
    }

    // ---- input ----

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // Clearing the velocity here and not in OnBeginDrag stops coasting content even if no drag
        // follows.
        if (eventData.button == PointerButton.Left) _velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || content is null) return;
        UpdateBounds();
        // The pointer is measured in the view's space because that rectangle stays put while the
        // content moves; a reference point inside the content would shift with each step.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, null, out _pointerStartLocal);
        _contentStartPosition = content.anchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.button != PointerButton.Left || content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, null, out var local)) return;
        UpdateBounds();
        var position = _contentStartPosition + (local - _pointerStartLocal);
        // The offset is the correction that would bring the proposed position back to the edge.
        // Adding it gives the Clamped result; Elastic then gives back part of the overshoot.
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // The offset points back inside, so subtracting its damped value moves the content
            // outwards again. In a view 100 wide, a pull 50 past the left edge gives offset -50
            // and a damped value of about -21.6, so the content rests 21.6 past the edge.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        // The velocity gathered during the drag is left alone; LateUpdate takes over with it on
        // its next pass.
        if (eventData.button == PointerButton.Left) _dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (content is null) return;
        UpdateBounds();
        var delta = eventData.scrollDelta;
        // Wheel and content run in opposite directions vertically: a positive step lowers the
        // content, which brings its upper part into view.
        delta.Y = -delta.Y;
        if (vertical && !horizontal)
        {
            // With one axis enabled, the stronger wheel component drives it, so a sideways wheel
            // can scroll a vertical list. For example, X 3 and Y -1 become Y 3.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = content.anchoredPosition + delta * scrollSensitivity;
        // Elastic content may pass the edge here; the spring in LateUpdate brings it back.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
    }

    // ---- motion ----

    protected override void LateUpdate()
    {
        if (content is not { IsDestroyed: false } c) return;
        UpdateBounds();
        float dt = Time.unscaledDeltaTime;
        // Taken before this frame's motion, with a zero move: how far the content is out of bounds
        // right now. A nonzero value starts the block below even without velocity, so content left
        // outside after a resize is brought back too.
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && dt > 0f && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = c.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float v = _velocity.Get(axis);
                float p = position.Get(axis);
                if (movementType == MovementType.Elastic && offset.Get(axis) != 0f)
                {
                    // The velocity from the drag enters the spring, so a fast throw overshoots
                    // further before it returns.
                    p = SmoothDamp(p, p + offset.Get(axis), ref v, elasticity, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (inertia)
                {
                    // Raising the rate to the power of the elapsed time makes the slowdown
                    // independent of the frame rate: at 0.135, a speed of 1000 falls to 135 after
                    // one second however many frames that took. Speeds below 1 are set to zero,
                    // since decay alone would never reach it.
                    v *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                _velocity = _velocity.With(axis, v);
                position = position.With(axis, p);
            }
            if (movementType == MovementType.Clamped) position += CalculateOffset(position - c.anchoredPosition);
            SetContentAnchoredPosition(position);
        }
        if (_dragging && inertia && dt > 0f)
        {
            // Must run before _prevPosition is updated below. Blending by ten times the frame time
            // smooths jitter, 20% of the new speed at 0.02 s, and lets the velocity fade while the
            // pointer is held still, so a pause before release prevents a throw.
            var fresh = (c.anchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, fresh, MathF.Min(1f, dt * 10f));
        }
        // Comparing snapshots catches changes from any source, including a resized view or
        // content, without each of them having to report it.
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || c.anchoredPosition != _prevPosition)
        {
            UpdateScrollbars(offset);
            if (_hasPrev) _onValueChanged.Invoke(normalizedPosition);
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
            _prevPosition = c.anchoredPosition;
            _hasPrev = true;
        }
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is null) return;
        var current = content.anchoredPosition;
        // A disabled axis keeps its current value here, so callers may pass a full two-axis
        // position.
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position == current) return;
        content.anchoredPosition = position;
        // Measures again so that later reads in the same frame, such as the comparison in
        // LateUpdate, see the moved content.
        UpdateBounds();
    }

    /// <summary>
    /// Maps an overshoot to a smaller one with the same sign. The result grows ever more slowly and
    /// stays below the view size, so the content cannot be pulled entirely away.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>Critically damped spring towards <paramref name="target"/> (the usual smooth-damp step).</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // The lower limit keeps omega finite when elasticity is 0; the spring then closes the gap
        // almost at once.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step reached or passed the target; landing exactly on it with no velocity
        // prevents oscillation around the edge.
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = 0f;
        }
        return output;
    }

    // ---- bounds ----

    private void UpdateBounds()
    {
        var view = viewRect;
        _viewBounds = view.rect;
        if (content is not { IsDestroyed: false } c) { _contentBounds = default; return; }
        // Going through the world corners takes the content's scale and rotation into account; the
        // result is the axis-aligned box around them in view space.
        c.GetWorldCorners(_corners);
        var toView = view.worldToLocalMatrix;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(_corners[i], toView);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        // Content smaller than the view behaves as if it were view-sized, kept in place around its pivot.
        var pivot = c.pivot;
        float cx = (x0 + x1) / 2f, cy = (y0 + y1) / 2f, w = x1 - x0, h = y1 - y0;
        // The padding goes to the side away from the pivot. Content 40 wide at 0..40 in a view 100
        // wide with pivot 0 has its centre moved from 20 to 50, giving 0..100 with the left edge
        // unchanged.
        if (w < _viewBounds.width) { cx -= (_viewBounds.width - w) * (pivot.X - 0.5f); w = _viewBounds.width; }
        if (h < _viewBounds.height) { cy -= (_viewBounds.height - h) * (pivot.Y - 0.5f); h = _viewBounds.height; }
        _contentBounds = new Rect(cx - w / 2f, cy - h / 2f, w, h);
    }

    /// <summary>
    /// Returns the extra move that puts the content back at the edge after moving by delta, or zero
    /// if it still covers the view. With the view at 0..100 and the content at -30..370, a delta of
    /// 50 puts the left edge at 20, so the offset is -20. As UpdateBounds makes the content at
    /// least view-sized, opposite edges cannot both be inside the view. A disabled axis is not
    /// corrected.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        float minX = _contentBounds.xMin + delta.X, maxX = _contentBounds.xMax + delta.X;
        float minY = _contentBounds.yMin + delta.Y, maxY = _contentBounds.yMax + delta.Y;
        if (horizontal)
        {
            if (minX > _viewBounds.xMin) offset.X = _viewBounds.xMin - minX;
            else if (maxX < _viewBounds.xMax) offset.X = _viewBounds.xMax - maxX;
        }
        if (vertical)
        {
            if (maxY < _viewBounds.yMax) offset.Y = _viewBounds.yMax - maxY;
            else if (minY > _viewBounds.yMin) offset.Y = _viewBounds.yMin - minY;
        }
        return offset;
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentSize = _contentBounds.size.Get(axis), viewSize = _viewBounds.size.Get(axis);
        float contentMin = axis == 0 ? _contentBounds.xMin : _contentBounds.yMin;
        float viewMin = axis == 0 ? _viewBounds.xMin : _viewBounds.yMin;
        // When everything fits there is no range to divide by, so the answer is just 0 or 1.
        if (contentSize <= viewSize + 0.001f) return viewMin > contentMin ? 1f : 0f;
        // The hidden part before the view's lower edge as a share of all that is hidden: view
        // 0..100 and content -75..325 give 75 / 300 = 0.25. Not clamped, so an elastic overshoot
        // reads below 0 or above 1.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        // A NaN would pass the small-move test below and end up in the content's position.
        if (content is null || float.IsNaN(value)) return;
        UpdateBounds();
        float hidden = _contentBounds.size.Get(axis) - _viewBounds.size.Get(axis);
        float contentMin = axis == 0 ? _contentBounds.xMin : _contentBounds.yMin;
        float viewMin = axis == 0 ? _viewBounds.xMin : _viewBounds.yMin;
        // The inverse of GetNormalizedPosition: where the content's lower edge should be, less
        // where it is. With 300 hidden and both edges at 0, a value of 0.25 moves the content by
        // -75. The value is not clamped, and the horizontal and vertical switches are not
        // consulted.
        float move = viewMin - value * hidden - contentMin;
        if (MathF.Abs(move) < 1e-4f) return;
        var position = content.anchoredPosition;
        content.anchoredPosition = position.With(axis, position.Get(axis) + move);
        // Stops inertia on this axis so that it does not carry the content away from the position
        // just set; the other axis keeps moving.
        _velocity = _velocity.With(axis, 0f);
        UpdateBounds();
    }

    private void UpdateScrollbars(Vector2 offset)
    {
        if (_horizontalScrollbar is { IsDestroyed: false } h)
        {
            // The handle shows the visible share of the content and shrinks during an overshoot:
            // view 100 and content 400 give 0.25, or 0.2 when pulled 20 past the edge.
            h.size = _contentBounds.width > 0 ? Math.Clamp((_viewBounds.width - MathF.Abs(offset.X)) / _contentBounds.width, 0f, 1f) : 1f;
            // Set without notifying because the bar's event leads to SetNormalizedPosition, which
            // would turn a mere display update into a scroll command.
            h.SetValueWithoutNotify(horizontalNormalizedPosition);
        }
        if (_verticalScrollbar is { IsDestroyed: false } v)
        {
            v.size = _contentBounds.height > 0 ? Math.Clamp((_viewBounds.height - MathF.Abs(offset.Y)) / _contentBounds.height, 0f, 1f) : 1f;
            v.SetValueWithoutNotify(verticalNormalizedPosition);
        }
    }
}
