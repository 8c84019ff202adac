namespace Vantoro.Engine;

/// <summary>Receives: press and release on the same object without a drag away from it. Implemented by an enabled behaviour on the hit object or its nearest ancestor that has one.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
