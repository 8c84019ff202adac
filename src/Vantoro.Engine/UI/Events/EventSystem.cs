/*
 * Drains queued input once per Process call and turns it into handler calls made through
 * EventDispatch. Each pointer id keeps one PointerEventData between calls: Press records the press
 * and drag targets, Move uses them to start and continue a drag, and Release sends the closing
 * events and clears them. Every one of these steps casts a fresh ray through Hit and updates enter
 * and exit through Hover. Text and keys bypass the pointers and go to the input field on the
 * selected object, if it is focused.
 */
using System.Numerics;

namespace Vantoro.Engine;

/// <summary>
/// Turns pointer input into UI events: rays against the graphics in draw order (topmost first), then press, release,
/// click, enter/exit, drag (after <see cref="pixelDragThreshold"/> pixels), drop and scroll, each delivered to the hit
/// object or its nearest ancestor with an enabled handler. Also routes typed text and keys to the selected input
/// field. One per engine: <see cref="current"/>; input arrives through <see cref="input"/>.
/// </summary>
public sealed class EventSystem
{
    private const float DoubleClickTime = 0.3f;

    private readonly UISystem _ui;
    /// <summary>
    /// Ids from 0 up are touches; -1 is the left mouse button, and -2 and -3 are the other two.
    /// Entries stay after release, which keeps the click count and time for the next press.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    /// <summary>
    /// Remembers the last pressed object per pointer, since Release clears pointerPress before a
    /// second press can be compared with it.
    /// </summary>
    private readonly Dictionary<int, GameObject?> _lastPress = new();
    private readonly List<RaycastResult> _hits = new();
    private GameObject? _selected;
    private bool _selecting;

    internal EventSystem(UISystem ui) => _ui = ui;

    /// <summary>The event system of the current engine (created with its UI on first use).</summary>
    public static EventSystem current => UISystem.Require().events;

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    public UIInputSource input { get; } = new();

    public GameObject? currentSelectedGameObject => _selected is { IsDestroyed: false } s ? s : null;

    /// <summary>Selects an object (null: none): the old one gets OnDeselect, the new one OnSelect.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        // Calls made from inside OnSelect or OnDeselect are ignored, so handlers cannot nest
        // selection changes.
        if (_selecting || go == currentSelectedGameObject) return;
        _selecting = true;
        try
        {
            EventDispatch.Execute<IDeselectHandler, EventSystem>(currentSelectedGameObject, this, static (h, e) => h.OnDeselect(e));
            // Assigned between the two calls: OnDeselect still sees the old object as current,
            // while OnSelect already sees the new one.
            _selected = go;
            EventDispatch.Execute<ISelectHandler, EventSystem>(go, this, static (h, e) => h.OnSelect(e));
        }
        finally { _selecting = false; }
    }

    /// <summary>Fills <paramref name="results"/> with the graphics under the screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        _ui.RaycastAll(screenPosition, results);
    }

    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results) => RaycastAll(eventData.position, results);

    /// <summary>Whether the pointer (default: the mouse) is over a graphic that takes rays.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1) =>
        _pointers.TryGetValue(pointerId, out var p) && p.pointerCurrentRaycast.gameObject is { IsDestroyed: false };

    /// <summary>The state of a pointer seen so far, or null.</summary>
    public PointerEventData? GetPointer(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    internal void Process()
    {
        var events = input.Drain();
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.kind)
            {
                case UIInputSource.Kind.Down: Press(Pointer(e.pointerId, e.button), e.position, e.modifiers); break;
                case UIInputSource.Kind.Move: MoveAll(e.pointerId, e.position); break;
                case UIInputSource.Kind.Up: Release(Pointer(e.pointerId, e.button), e.position); break;
                case UIInputSource.Kind.Scroll: ScrollAt(e.position, e.delta); break;
                case UIInputSource.Kind.Text: FocusedField()?.AppendText(e.text!); break;
                case UIInputSource.Kind.Key: FocusedField()?.ProcessKey(e.key, e.modifiers); break;
            }
        }
        events.Clear();
    }

    private InputField? FocusedField() =>
        currentSelectedGameObject is { } go && go.TryGetComponent<InputField>(out var field) && field.isFocused ? field : null;

    private PointerEventData Pointer(int id, PointerButton button)
    {
        // The button matters only when the entry is created; later lookups by id keep it.
        if (!_pointers.TryGetValue(id, out var p)) _pointers[id] = p = new PointerEventData(id, button);
        return p;
    }

    private GameObject? Hit(PointerEventData p)
    {
        _ui.RaycastAll(p.position, _hits);
        p.pointerCurrentRaycast = _hits.Count > 0 ? _hits[0] : new RaycastResult(null, null, 0, 0, p.position, default);
        return p.pointerCurrentRaycast.gameObject;
    }

    private void Hover(PointerEventData p, GameObject? hit)
    {
        // Compares handler objects rather than hit graphics, so moving between children of one
        // control sends neither exit nor enter.
        var target = EventDispatch.GetHandler<IPointerEnterHandler>(hit) ?? EventDispatch.GetHandler<IPointerExitHandler>(hit);
        if (target == p.pointerEnter) return;
        EventDispatch.Execute<IPointerExitHandler, PointerEventData>(p.pointerEnter, p, static (h, d) => h.OnPointerExit(d));
        p.pointerEnter = target;
        EventDispatch.Execute<IPointerEnterHandler, PointerEventData>(target, p, static (h, d) => h.OnPointerEnter(d));
    }

    private void Press(PointerEventData p, Vector2 position, UIKeyModifiers modifiers)
    {
        p.modifiers = modifiers;
        p.position = position;
        p.delta = Vector2.Zero;
        var hit = Hit(p);
        Hover(p, hit);
        p.pressed = true;
        p.eligibleForClick = true;
        p.dragging = false;
        // Reset for each press, because a drag handler such as Slider turns it off in
        // OnInitializePotentialDrag below.
        p.useDragThreshold = true;
        p.pressPosition = position;
        p.pointerPressRaycast = p.pointerCurrentRaycast;

        // Runs before OnPointerDown, where a Selectable selects itself. Pressing the already
        // selected control leaves the selection alone, while pressing anything else clears it
        // first.
        if (EventDispatch.GetHandler<ISelectHandler>(hit) != currentSelectedGameObject) SetSelectedGameObject(null);

        // The press handler sees this press's click count (2 for a double press).
        var downHandler = EventDispatch.GetHandler<IPointerDownHandler>(hit);
        var pressed = downHandler ?? EventDispatch.GetHandler<IPointerClickHandler>(hit);
        float now = Time.unscaledTime;
        // Reads clickTime before it is overwritten below, so the gap runs from the previous press.
        // Presses on one object at 1.0, 1.2 and 1.45 s count 1, 2 and 3.
        bool repeat = pressed is not null && _lastPress.GetValueOrDefault(p.pointerId) == pressed && now - p.clickTime < DoubleClickTime;
        p.clickCount = repeat ? p.clickCount + 1 : 1;
        p.clickTime = now;
        if (downHandler is not null) EventDispatch.Execute<IPointerDownHandler, PointerEventData>(downHandler, p, static (h, d) => h.OnPointerDown(d));
        _lastPress[p.pointerId] = pressed;
        p.pointerPress = pressed;
        p.rawPointerPress = hit;
        // Looked up separately from the press target, so a control can take the press while an
        // ancestor takes the drag.
        p.pointerDrag = EventDispatch.GetHandler<IDragHandler>(hit);
        EventDispatch.Execute<IInitializePotentialDragHandler, PointerEventData>(p.pointerDrag, p, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void MoveAll(int id, Vector2 position)
    {
        if (id >= 0)
        {
            // A touch that has not been pressed yet has no entry, and its moves are dropped.
            if (_pointers.TryGetValue(id, out var touch)) Move(touch, position);
            return;
        }
        // The mouse moves every button's pointer; the left one also tracks hovering.
        Move(Pointer(-1, PointerButton.Left), position);
        for (int button = 1; button <= 2; button++)
            if (_pointers.TryGetValue(-1 - button, out var other)) Move(other, position);
    }

    private void Move(PointerEventData p, Vector2 position)
    {
        p.delta = position - p.position;
        p.position = position;
        // Idle non-left buttons only track the position; otherwise one mouse movement would send
        // enter and exit for several pointers.
        if (!p.pressed && p.pointerId < -1) return;
        var hit = Hit(p);
        Hover(p, hit);
        if (!p.pressed || p.pointerDrag is null) return;

        if (!p.dragging)
        {
            float threshold = pixelDragThreshold;
            // Squared lengths avoid a root. With the default 10, a move of (6, 7) gives 85 and
            // waits, while (6, 8) gives 100 and starts the drag.
            if (p.useDragThreshold && (position - p.pressPosition).LengthSquared() < threshold * threshold) return;
            p.dragging = true;
            EventDispatch.Execute<IBeginDragHandler, PointerEventData>(p.pointerDrag, p, static (h, d) => h.OnBeginDrag(d));
            // When another object owns the drag, the pressed one gets its OnPointerUp now and
            // loses the click. If both are the same object, it stays pressed until Release.
            if (p.pointerPress != p.pointerDrag)
            {
                EventDispatch.Execute<IPointerUpHandler, PointerEventData>(p.pointerPress, p, static (h, d) => h.OnPointerUp(d));
                p.eligibleForClick = false;
                p.pointerPress = null;
                p.rawPointerPress = null;
            }
        }
        EventDispatch.Execute<IDragHandler, PointerEventData>(p.pointerDrag, p, static (h, d) => h.OnDrag(d));
    }

    private void Release(PointerEventData p, Vector2 position)
    {
        if (!p.pressed) return;
        // Plays the last stretch as a move first, so a drag can still begin or receive its final
        // position before the closing events.
        if (position != p.position) Move(p, position);
        p.delta = Vector2.Zero;
        var hit = Hit(p);

        EventDispatch.Execute<IPointerUpHandler, PointerEventData>(p.pointerPress, p, static (h, d) => h.OnPointerUp(d));
        var clickTarget = EventDispatch.GetHandler<IPointerClickHandler>(hit);
        // A click needs the release to land on the pressed object. Drop is sent only when no click
        // was, and OnEndDrag follows either one.
        if (p.pointerPress is not null && p.pointerPress == clickTarget && p.eligibleForClick)
            EventDispatch.Execute<IPointerClickHandler, PointerEventData>(p.pointerPress, p, static (h, d) => h.OnPointerClick(d));
        else if (p.pointerDrag is not null && p.dragging)
            EventDispatch.ExecuteHierarchy<IDropHandler, PointerEventData>(hit, p, static (h, d) => h.OnDrop(d));
        if (p.pointerDrag is not null && p.dragging)
            EventDispatch.Execute<IEndDragHandler, PointerEventData>(p.pointerDrag, p, static (h, d) => h.OnEndDrag(d));

        p.pressed = false;
        p.eligibleForClick = false;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.pointerDrag = null;
        p.dragging = false;
        // A lifted touch no longer hovers over anything, so it gets its exit; the mouse stays over
        // what it hit.
        Hover(p, p.pointerId >= 0 ? null : hit);
    }

    private void ScrollAt(Vector2 position, Vector2 delta)
    {
        var p = Pointer(-1, PointerButton.Left);
        p.position = position;
        p.scrollDelta = delta;
        var hit = Hit(p);
        EventDispatch.ExecuteHierarchy<IScrollHandler, PointerEventData>(hit, p, static (h, d) => h.OnScroll(d));
        // The left mouse pointer's data is shared with other events, so the scroll amount is
        // cleared once delivered.
        p.scrollDelta = Vector2.Zero;
    }
}
