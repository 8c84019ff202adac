namespace Vantoro.Engine;

/// <summary>Receives: a drag ended over the object. Implemented by an enabled behaviour on the hit object or its nearest ancestor that has one.</summary>
public interface IDropHandler
{
    void OnDrop(PointerEventData eventData);
}
