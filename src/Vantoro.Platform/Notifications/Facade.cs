namespace Vantoro.Platform;

/// <summary>
/// The one entry point of the notification framework: proxies (model), mediators and observers (view)
/// and commands (controller). Notifications are delivered synchronously on the sender's thread.
/// An application derives its facade from this class and stores it through <see cref="GetOrCreate{T}"/>.
/// </summary>
public class Facade
{
    /// <summary>Guards the creation of the process facade.</summary>
    protected static readonly object m_staticSyncRoot = new();

    private static volatile Facade? mInstance;

    private readonly Model mModel = new();
    private readonly View mView = new();
    private Controller? mController;

    protected Facade()
    {
        InitializeController();
    }

    /// <summary>The process facade, made as a plain facade when no application facade was created first.</summary>
    public static Facade Instance => GetOrCreate(() => new Facade());

    private Controller Controller => mController ??= new Controller(mView, this);

    /// <summary>The stored facade, or, under the lock with a second look, a new one from <paramref name="create"/>.</summary>
    protected static T GetOrCreate<T>(Func<T> create) where T : Facade
    {
        if (mInstance is T existing) return existing;
        lock (m_staticSyncRoot)
        {
            if (mInstance == null) mInstance = create();
            return mInstance as T ?? throw new InvalidOperationException(
                $"The process facade is a {mInstance.GetType().Name}, not a {typeof(T).Name}");
        }
    }

    /// <summary>Drops the process facade so the next request makes a new one (test fixtures only).</summary>
    protected static void ResetInstance()
    {
        lock (m_staticSyncRoot) mInstance = null;
    }

    /// <summary>Sets up the controller; subclasses call this first and then register their commands.</summary>
    protected virtual void InitializeController() => mController ??= new Controller(mView, this);

    /// <summary>Routes the notification name to a new command of that type each time it is sent.</summary>
    public void RegisterCommand(string notificationName, Type commandType) => Controller.RegisterCommand(notificationName, commandType);

    public void RegisterCommand<T>(string notificationName) where T : ICommand, new() =>
        Controller.RegisterCommand(notificationName, static () => new T());

    /// <summary>Routes the name to commands made by <paramref name="factory"/>, for commands that are not C# classes (scripts).</summary>
    public void RegisterCommand(string notificationName, Func<ICommand> factory) => Controller.RegisterCommand(notificationName, factory);

    /// <summary>Stops routing the name to a command.</summary>
    public void RemoveCommand(string notificationName) => Controller.RemoveCommand(notificationName);

    /// <summary>Whether a command is routed to the name.</summary>
    public bool HasCommand(string notificationName) => Controller.HasCommand(notificationName);

    /// <summary>Keeps the proxy under its name.</summary>
    public void RegisterProxy(Proxy proxy)
    {
        ArgumentNullException.ThrowIfNull(proxy);
        proxy.Facade = this;
        mModel.RegisterProxy(proxy);
    }

    /// <summary>The proxy of that name, or nil.</summary>
    public Proxy? RetrieveProxy(string proxyName) => mModel.RetrieveProxy(proxyName);

    /// <summary>Removes the proxy of that name and gives it back, or nil.</summary>
    public Proxy? RemoveProxy(string proxyName) => mModel.RemoveProxy(proxyName);

    /// <summary>Whether a proxy of that name is kept.</summary>
    public bool HasProxy(string proxyName) => mModel.HasProxy(proxyName);

    /// <summary>Keeps the mediator under its name and subscribes it to its notifications; a second one of the same name is ignored.</summary>
    public void RegisterMediator(Mediator mediator)
    {
        ArgumentNullException.ThrowIfNull(mediator);
        if (mView.HasMediator(mediator.MediatorName)) return;
        mediator.Facade = this;
        mView.RegisterMediator(mediator);
    }

    /// <summary>The mediator of that name, or nil.</summary>
    public Mediator? RetrieveMediator(string mediatorName) => mView.RetrieveMediator(mediatorName);

    /// <summary>Removes the mediator of that name and gives it back, or nil.</summary>
    public Mediator? RemoveMediator(string mediatorName) => mView.RemoveMediator(mediatorName);

    /// <summary>Whether a mediator of that name is kept.</summary>
    public bool HasMediator(string mediatorName) => mView.HasMediator(mediatorName);

    public void RegisterObserver(string notificationName, Observer observer) => mView.RegisterObserver(notificationName, observer);

    public void RemoveObserver(string notificationName, object context) => mView.RemoveObserver(notificationName, context);

    /// <summary>Hands the notification to every observer of its name.</summary>
    public void NotifyObservers(Notification notification) => mView.NotifyObservers(notification);

    /// <summary>Sends a new notification of that name, body and type to every observer of the name, its command among them.</summary>
    public void SendNotification(string notificationName, object? body = null, string? type = null) =>
        NotifyObservers(new Notification(notificationName, body, type));
}
