using System.Net.Sockets;

namespace Vantoro.Host.Net;

/// <summary>
/// The receiving side of one connection. Its own thread waits until bytes arrive and then reads them
/// (<see cref="Read"/>); a drain of the event queue that finds nothing queued reads what already sits in the socket
/// itself (<see cref="ReadArrived"/>), so a consumer that polls gets a message without waiting for that thread to
/// wake. Every read and the cutting of its bytes happen under one lock, so the stream is cut in the order it arrived
/// whichever side read it; the end of the stream and errors are left to the thread, which reports them once.
/// </summary>
internal sealed class ConnectionReader
{
    private readonly object readLock = new();
    private readonly Socket socket;
    private readonly byte[] buffer = new byte[SocketClient.MAX_READ];
    private readonly FrameCutter cutter = new();
    private readonly List<byte[]> arrived = new();
    private readonly Action<byte[]> collect;
    private readonly Func<List<byte[]>, bool> deliver;
    // An error that a drain's read took from the socket: the socket then only shows its end, which the thread must
    // still report as the failure it was.
    private volatile bool drainFailed;

    /// <param name="deliver">Queues the messages of one read in order; false once the connection is no longer current.</param>
    public ConnectionReader(Socket socket, Func<List<byte[]>, bool> deliver)
    {
        this.socket = socket;
        this.deliver = deliver;
        collect = arrived.Add;
    }

    /// <summary>For the connection's own thread once the socket has bytes or its end: reads what is there.</summary>
    public ReadOutcome Read()
    {
        lock (readLock) return ReadLocked();
    }

    /// <summary>For the drain, on any thread: reads what already sits in the socket, without waiting, and queues
    /// its messages; does nothing while the thread reads, and leaves the stream's end to it.</summary>
    public void ReadArrived()
    {
        // Asking first costs one call that does not take the socket's lock; a polling consumer that read an empty
        // socket over and over while a burst arrived measured slower.
        if (!NonBlockingSocket.Supported || !HasBytes() || !Monitor.TryEnter(readLock)) return;
        try
        {
            if (ReadLocked() == ReadOutcome.Failed) drainFailed = true;
        }
        finally { Monitor.Exit(readLock); }
    }

    private bool HasBytes()
    {
        try { return socket.Poll(0, SelectMode.SelectRead); }
        catch (Exception e) when (e is ObjectDisposedException or SocketException) { return false; }
    }

    private ReadOutcome ReadLocked()
    {
        int count = NonBlockingSocket.Receive(socket, buffer);
        if (count == NonBlockingSocket.Nothing) return ReadOutcome.Read;
        if (count == NonBlockingSocket.Failed) return ReadOutcome.Failed;
        if (count == 0) return drainFailed ? ReadOutcome.Failed : ReadOutcome.Ended;
        try
        {
            cutter.Append(buffer, count, collect);
            return deliver(arrived) ? ReadOutcome.Read : ReadOutcome.Stale;
        }
        finally { arrived.Clear(); }
    }
}
