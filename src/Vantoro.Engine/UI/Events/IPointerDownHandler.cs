namespace Vantoro.Engine;

/// <summary>Receives: pointer pressed over the object. Implemented by an enabled behaviour on the hit object or its nearest ancestor that has one.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
