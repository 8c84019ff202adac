namespace Vantoro.Host.Net;

/// <summary>
/// The process-wide first-in first-out queue of socket events: filled from any thread,
/// drained on the main thread, guarded by one lock.
/// </summary>
public static class NetEventQueue
{
    private static readonly object m_lockObject = new();
    private static readonly Queue<(int code, ByteBuffer? data)> mEvents = new();

    public static int Count
    {
        get { lock (m_lockObject) return mEvents.Count; }
    }

    public static void Add(int code, ByteBuffer? data)
    {
        lock (m_lockObject) mEvents.Enqueue((code, data));
    }

    public static bool TryTake(out int code, out ByteBuffer? data)
    {
        lock (m_lockObject)
        {
            if (mEvents.TryDequeue(out var e))
            {
                (code, data) = e;
                return true;
            }
        }
        code = 0;
        data = null;
        return false;
    }

    /// <summary>Drops every queued event.</summary>
    public static void Clear()
    {
        lock (m_lockObject) mEvents.Clear();
    }
}
