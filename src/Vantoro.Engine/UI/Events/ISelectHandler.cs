namespace Vantoro.Engine;

/// <summary>Receives: the object became the event system's selected object.</summary>
public interface ISelectHandler
{
    void OnSelect(EventSystem eventSystem);
}
