using System.Numerics;
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.Ui;

/// <summary>
/// Forwards press, drag and drop events on its object to Lua functions, with each drag position also given in
/// the local coordinates of a reference rectangle (<see cref="canvas"/>; the object's own when unset).
/// </summary>
public sealed class DragListener : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    [NonSerialized] public LuaFunction? onBeginDrag;
    [NonSerialized] public LuaFunction? onDrag;
    [NonSerialized] public LuaFunction? onEndDrag;
    [NonSerialized] public LuaFunction? onPointerDown;
    [NonSerialized] public LuaFunction? onDrop;

    /// <summary>The last drag position, in screen pixels.</summary>
    public Vector2 mouseDrag;

    /// <summary>The last drag position in <see cref="canvas"/>'s local coordinates (relative to its pivot).</summary>
    public Vector2 uguiPos;

    /// <summary>The reference rectangle of the conversion.</summary>
    public RectTransform? canvas;

    public static DragListener Get(GameObject go) => ListenerLookup.GetOrAdd<DragListener>(go);

    public static DragListener Get(Transform trans) => Get(ListenerLookup.Owner(trans));

    public static DragListener Get(Component com) => Get(ListenerLookup.Owner(com));

    /// <summary>Makes the UI rectangle of <paramref name="go"/> the reference (unset when it has none).</summary>
    public void SetCanvas(GameObject? go) => canvas = go is { IsDestroyed: false } ? go.transform as RectTransform : null;

    public void OnPointerDown(PointerEventData eventData) => Forward(onPointerDown, eventData);

    public void OnBeginDrag(PointerEventData eventData) => Forward(onBeginDrag, eventData);

    public void OnDrag(PointerEventData eventData)
    {
        if (onDrag is not { IsAlive: true } f) return;
        mouseDrag = eventData.position;
        if (canvas is not { IsDestroyed: false }) canvas = transform as RectTransform;
        // A failed conversion (no rectangle, a point off its plane) leaves the point at zero.
        if (canvas is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(canvas, mouseDrag, eventData.enterEventCamera, out uguiPos))
            uguiPos = Vector2.Zero;
        f.Call(gameObject, eventData, uguiPos);
    }

    public void OnEndDrag(PointerEventData eventData) => Forward(onEndDrag, eventData);

    public void OnDrop(PointerEventData eventData) => Forward(onDrop, eventData);

    private void Forward(LuaFunction? function, PointerEventData eventData)
    {
        if (function is { IsAlive: true } f) f.Call(gameObject, eventData);
    }

    protected override void OnDestroy()
    {
        onPointerDown?.Dispose();
        onBeginDrag?.Dispose();
        onDrag?.Dispose();
        onEndDrag?.Dispose();
        onDrop?.Dispose();
        onPointerDown = onBeginDrag = onDrag = onEndDrag = onDrop = null;
    }
}
