namespace Vantoro.Platform;

/// <summary>The registry of mediators and the observer lists that notifications are delivered through.</summary>
public sealed class View
{
    private readonly Dictionary<string, Mediator> mMediators = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Observer>> mObservers = new(StringComparer.Ordinal);

    public void RegisterObserver(string notificationName, Observer observer)
    {
        ArgumentNullException.ThrowIfNull(notificationName);
        ArgumentNullException.ThrowIfNull(observer);
        if (!mObservers.TryGetValue(notificationName, out var list)) mObservers[notificationName] = list = [];
        list.Add(observer);
    }

    public void RemoveObserver(string notificationName, object context)
    {
        if (!mObservers.TryGetValue(notificationName, out var list)) return;
        list.RemoveAll(o =>
        {
            if (!o.CompareNotifyContext(context)) return false;
            o.IsRemoved = true;
            return true;
        });
        if (list.Count == 0) mObservers.Remove(notificationName);
    }

    /// <summary>Calls every observer of the name, in registration order, on the calling thread; observers removed meanwhile are skipped.</summary>
    public void NotifyObservers(Notification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (!mObservers.TryGetValue(notification.Name, out var list)) return;
        // Observers added while this notification runs wait for the next one.
        foreach (var observer in list.ToArray())
            if (!observer.IsRemoved) observer.NotifyObserver(notification);
    }

    /// <summary>Registers the mediator and its interests, then calls its OnRegister; a second mediator of the same name is ignored.</summary>
    public void RegisterMediator(Mediator mediator)
    {
        ArgumentNullException.ThrowIfNull(mediator);
        if (!mMediators.TryAdd(mediator.MediatorName, mediator)) return;
        var observer = new Observer(mediator.HandleNotification, mediator);
        foreach (var name in mediator.ListNotificationInterests().Distinct(StringComparer.Ordinal))
            RegisterObserver(name, observer);
        mediator.OnRegister();
    }

    public Mediator? RetrieveMediator(string mediatorName) => mMediators.GetValueOrDefault(mediatorName);

    public bool HasMediator(string mediatorName) => mMediators.ContainsKey(mediatorName);

    /// <summary>Removes the mediator and its observers, calls its OnRemove and returns it; null when none has that name.</summary>
    public Mediator? RemoveMediator(string mediatorName)
    {
        if (!mMediators.Remove(mediatorName, out var mediator)) return null;
        foreach (var name in mObservers.Keys.ToArray()) RemoveObserver(name, mediator);
        mediator.OnRemove();
        return mediator;
    }
}
