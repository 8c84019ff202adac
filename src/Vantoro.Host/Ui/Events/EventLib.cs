namespace Vantoro.Host.Ui;

/// <summary>
/// A named event: handlers connect and disconnect from any thread without a lock (the handler list is never
/// changed in place: a new list is swapped in by compare-and-swap), and <see cref="Fire"/> calls the list it
/// read when it began, in connection order, on the firing thread. A handler that throws ends that firing.
/// </summary>
public sealed class EventLib
{
    public delegate void EventHandler(object? data);

    private readonly string mName;
    private EventHandler? mHandler;

    public EventLib(string name) => mName = name;

    public string Name => mName;

    public event EventHandler? Handler
    {
        add
        {
            EventHandler? seen, next;
            do
            {
                seen = Volatile.Read(ref mHandler);
                next = (EventHandler?)Delegate.Combine(seen, value);
            } while (!ReferenceEquals(Interlocked.CompareExchange(ref mHandler, next, seen), seen));
        }
        remove
        {
            EventHandler? seen, next;
            do
            {
                seen = Volatile.Read(ref mHandler);
                next = (EventHandler?)Delegate.Remove(seen, value);
            } while (!ReferenceEquals(Interlocked.CompareExchange(ref mHandler, next, seen), seen));
        }
    }

    /// <summary>Appends the handler (one connected twice runs twice).</summary>
    public void Connect(EventHandler handler) => Handler += handler;

    /// <summary>Removes the last connection of the handler; nothing when it is not connected.</summary>
    public void Disconnect(EventHandler handler) => Handler -= handler;

    /// <summary>Disconnects every handler connected when the call began.</summary>
    public void DisconnectAll()
    {
        if (Volatile.Read(ref mHandler) is not { } list) return;
        foreach (var handler in list.GetInvocationList()) Handler -= (EventHandler)handler;
    }

    /// <summary>Calls every connected handler with <paramref name="data"/>; nothing when none is connected.</summary>
    public void Fire(object? data) => Volatile.Read(ref mHandler)?.Invoke(data);
}
