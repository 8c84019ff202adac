namespace Vantoro.Engine;

/// <summary>Receives: the drag ended. Implemented by an enabled behaviour on the hit object or its nearest ancestor that has one.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
