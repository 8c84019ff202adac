namespace Vantoro.Engine;

/// <summary>Receives: pointer released after a press on the object. Implemented by an enabled behaviour on the hit object or its nearest ancestor that has one.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
