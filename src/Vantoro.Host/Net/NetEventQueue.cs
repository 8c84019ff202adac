namespace Vantoro.Host.Net;

/// <summary>
/// The process-wide first-in first-out queue of socket events: filled from any thread, drained on the main thread.
/// Producers append under one lock; the drain takes the whole backlog in one hand-off under that lock and then
/// works through it under its own, so the two sides meet once per batch rather than once per event.
/// A received message travels as its payload array alone; it is wrapped in a <see cref="ByteBuffer"/> only for
/// a taker that asks for one. A taker that finds the queue empty first reads, through each open connection's
/// <see cref="ConnectionReader"/>, what already arrived in its socket, so it need not wait for the connection's
/// thread to wake.
/// </summary>
public static class NetEventQueue
{
    private readonly record struct NetEvent(int Code, ByteBuffer? Data, byte[]? Payload);

    private static readonly object m_lockObject = new();
    private static Queue<NetEvent> mEvents = new();
    // The drain's side; only ever swapped with mEvents while empty, under both locks.
    private static readonly object takeLock = new();
    private static Queue<NetEvent> taking = new();
    // Events in both queues: lets a drain that finds the queue empty leave without taking a lock.
    private static int queued;
    // The open connections' receiving sides; replaced whole under readersLock, read without a lock.
    private static readonly object readersLock = new();
    private static ConnectionReader[] readers = [];

    public static int Count
    {
        get
        {
            return Volatile.Read(ref queued);
        }
    }

    public static void Add(int code, ByteBuffer? data)
    {
        lock (m_lockObject)
        {
            mEvents.Enqueue(new NetEvent(code, data, null));
            Interlocked.Increment(ref queued);
        }
    }

    /// <summary>Queues one message event for each payload, in order, in one hand-off.</summary>
    internal static void AddMessages(List<byte[]> payloads)
    {
        lock (m_lockObject)
        {
            foreach (var payload in payloads) mEvents.Enqueue(new NetEvent(Protocal.Message, null, payload));
            Interlocked.Add(ref queued, payloads.Count);
        }
    }

    /// <summary>Lets takers read this connection's arrived bytes while its queue is empty.</summary>
    internal static void AddReader(ConnectionReader reader)
    {
        lock (readersLock) readers = [.. readers, reader];
    }

    /// <summary>Stops takers reading from this connection; nothing when it was not added.</summary>
    internal static void RemoveReader(ConnectionReader reader)
    {
        lock (readersLock)
        {
            if (Array.IndexOf(readers, reader) >= 0) readers = readers.Where(r => r != reader).ToArray();
        }
    }

    /// <summary>The oldest event; a received message's payload comes wrapped in a read-mode buffer.</summary>
    public static bool TryTake(out int code, out ByteBuffer? data)
    {
        if (!TryTake(out code, out data, out var payload)) return false;
        if (payload is not null) data = ByteBuffer.Received(payload);
        return true;
    }

    /// <summary>
    /// The oldest event without a wrapper: a received message's bytes come as <paramref name="payload"/> (with
    /// <paramref name="data"/> null); an event queued with a buffer comes with that buffer and no payload.
    /// </summary>
    public static bool TryTake(out int code, out ByteBuffer? data, out byte[]? payload)
    {
        if (Volatile.Read(ref queued) == 0)
        {
            foreach (var reader in Volatile.Read(ref readers)) reader.ReadArrived();
        }
        if (Volatile.Read(ref queued) > 0)
        {
            lock (takeLock)
            {
                if (taking.Count == 0)
                {
                    lock (m_lockObject) (taking, mEvents) = (mEvents, taking);
                }
                if (taking.TryDequeue(out var e))
                {
                    Interlocked.Decrement(ref queued);
                    (code, data, payload) = e;
                    return true;
                }
            }
        }
        code = 0;
        data = null;
        payload = null;
        return false;
    }

    /// <summary>Drops every queued event.</summary>
    public static void Clear()
    {
        lock (takeLock)
        lock (m_lockObject)
        {
            taking.Clear();
            mEvents.Clear();
            Volatile.Write(ref queued, 0);
        }
    }
}
