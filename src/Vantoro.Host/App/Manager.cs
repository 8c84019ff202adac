using Vantoro.Engine;

namespace Vantoro.Host.App;

/// <summary>Base of every manager: a component of the main object that knows the application facade.</summary>
public class Manager : Behaviour, IManager
{
    protected readonly AppFacade facade = AppFacade.Instance;

    public virtual void Initialize() { }
}
