namespace Vantoro.Engine;

/// <summary>Receives: the mouse wheel turned over the object. Implemented by an enabled behaviour on the hit object or its nearest ancestor that has one.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
