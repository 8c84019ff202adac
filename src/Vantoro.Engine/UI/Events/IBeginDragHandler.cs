namespace Vantoro.Engine;

/// <summary>Receives: the pointer moved past the drag threshold. Implemented by an enabled behaviour on the hit object or its nearest ancestor that has one.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
