namespace Vantoro.Engine;

/// <summary>Receives: the object stopped being the event system's selected object.</summary>
public interface IDeselectHandler
{
    void OnDeselect(EventSystem eventSystem);
}
