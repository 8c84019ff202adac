namespace Vantoro.Engine;

/// <summary>Receives: a press found this object as the drag target, before any movement. Implemented by an enabled behaviour on the hit object or its nearest ancestor that has one.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
