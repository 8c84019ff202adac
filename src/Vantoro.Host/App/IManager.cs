namespace Vantoro.Host.App;

/// <summary>A long-lived component of the main object, found through the facade by its class name.</summary>
public interface IManager
{
    void Initialize();
}
