using System.Numerics;

namespace Vantoro.Engine;

/// <summary>The state of one pointer (a mouse button or a finger) handed to every pointer handler.</summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId, PointerButton button)
    {
        this.pointerId = pointerId;
        this.button = button;
    }

    /// <summary>-1, -2, -3 for the left, right and middle mouse buttons; the finger id for touches.</summary>
    public int pointerId { get; }
    public PointerButton button { get; }

    /// <summary>Current position in screen pixels (origin bottom-left).</summary>
    public Vector2 position { get; internal set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Where the press began.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>Wheel movement of a scroll event.</summary>
    public Vector2 scrollDelta { get; internal set; }

    /// <summary>The object that handled the press (receives up and click), or null.</summary>
    public GameObject? pointerPress { get; set; }

    /// <summary>The object hit when the press began, handler or not.</summary>
    public GameObject? rawPointerPress { get; internal set; }

    /// <summary>The object that receives drag events of this press, or null.</summary>
    public GameObject? pointerDrag { get; set; }

    /// <summary>The object the pointer is over (its enter handler), or null.</summary>
    public GameObject? pointerEnter { get; internal set; }

    public RaycastResult pointerCurrentRaycast { get; internal set; }
    public RaycastResult pointerPressRaycast { get; internal set; }

    /// <summary>Presses in quick succession on the same object (1 for a single click).</summary>
    public int clickCount { get; internal set; }

    /// <summary>The modifier keys held at the press.</summary>
    public UIKeyModifiers modifiers { get; internal set; }

    /// <summary>Unscaled time of the last click.</summary>
    public float clickTime { get; internal set; }

    public bool eligibleForClick { get; set; }
    public bool dragging { get; internal set; }

    /// <summary>False makes the drag begin on the first movement (sliders set it in their potential-drag handler).</summary>
    public bool useDragThreshold { get; set; } = true;

    /// <summary>Whether the pointer is pressed.</summary>
    public bool pressed { get; internal set; }

    /// <summary>Camera of the press: null, canvases are screen-space.</summary>
    public Camera? pressEventCamera => null;

    /// <summary>Camera of the enter event: null, canvases are screen-space.</summary>
    public Camera? enterEventCamera => null;

    public override string ToString() => $"pointer {pointerId} at {position} press {pointerPress?.name ?? "none"} drag {pointerDrag?.name ?? "none"}";
}
