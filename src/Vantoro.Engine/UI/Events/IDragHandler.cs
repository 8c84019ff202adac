namespace Vantoro.Engine;

/// <summary>Receives: the pointer moved while dragging. Implemented by an enabled behaviour on the hit object or its nearest ancestor that has one.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
