namespace Vantoro.Engine;

/// <summary>Receives: pointer moved over the object. Implemented by an enabled behaviour on the hit object or its nearest ancestor that has one.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
