namespace Vantoro.Platform;

/// <summary>Maps notification names to command factories and runs a fresh command for every notification.</summary>
public sealed class Controller
{
    private readonly View mView;
    private readonly Facade mFacade;
    private readonly Dictionary<string, Func<ICommand>> mCommands = new(StringComparer.Ordinal);

    public Controller(View view, Facade facade)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(facade);
        mView = view;
        mFacade = facade;
    }

    /// <summary>Routes the name to commands made by <paramref name="factory"/>; a later registration of the name replaces the factory.</summary>
    public void RegisterCommand(string notificationName, Func<ICommand> factory)
    {
        ArgumentNullException.ThrowIfNull(notificationName);
        ArgumentNullException.ThrowIfNull(factory);
        if (!mCommands.ContainsKey(notificationName))
            mView.RegisterObserver(notificationName, new Observer(ExecuteCommand, this));
        mCommands[notificationName] = factory;
    }

    /// <summary>Routes the name to new objects of <paramref name="commandType"/>, which must be an <see cref="ICommand"/> with a parameterless constructor.</summary>
    public void RegisterCommand(string notificationName, Type commandType)
    {
        ArgumentNullException.ThrowIfNull(commandType);
        if (!typeof(ICommand).IsAssignableFrom(commandType) || commandType.IsAbstract || commandType.GetConstructor(Type.EmptyTypes) == null)
            throw new ArgumentException($"{commandType.FullName} is not a command class with a parameterless constructor", nameof(commandType));
        RegisterCommand(notificationName, () => (ICommand)Activator.CreateInstance(commandType)!);
    }

    public bool HasCommand(string notificationName) => mCommands.ContainsKey(notificationName);

    public void RemoveCommand(string notificationName)
    {
        if (!mCommands.Remove(notificationName)) return;
        mView.RemoveObserver(notificationName, this);
    }

    private void ExecuteCommand(Notification notification)
    {
        if (!mCommands.TryGetValue(notification.Name, out var factory)) return;
        var command = factory();
        if (command is Notifier notifier) notifier.Facade = mFacade;
        command.Execute(notification);
    }
}
