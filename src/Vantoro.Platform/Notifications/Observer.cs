namespace Vantoro.Platform;

/// <summary>A callback registered for a notification name, tagged with the object it belongs to.</summary>
public sealed class Observer
{
    private readonly Action<Notification> mMethod;

    public Observer(Action<Notification> method, object context)
    {
        ArgumentNullException.ThrowIfNull(method);
        ArgumentNullException.ThrowIfNull(context);
        mMethod = method;
        Context = context;
    }

    /// <summary>The owner of the callback; removal finds an observer by it.</summary>
    public object Context { get; }

    /// <summary>True once removed from the view; a notification in progress then skips it.</summary>
    public bool IsRemoved { get; internal set; }

    public void NotifyObserver(Notification notification) => mMethod(notification);

    public bool CompareNotifyContext(object context) => ReferenceEquals(Context, context);
}
