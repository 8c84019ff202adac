namespace Vantoro.Engine;

/// <summary>Receives: pointer left the object. Implemented by an enabled behaviour on the hit object or its nearest ancestor that has one.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
