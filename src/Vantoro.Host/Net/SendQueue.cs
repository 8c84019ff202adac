using System.Buffers.Binary;
using System.Net.Sockets;

namespace Vantoro.Host.Net;

/// <summary>
/// The frames waiting to be written on one connection, framed straight into a reused buffer. The one writer takes
/// everything that waits as a single batch, and while the socket takes that batch new frames go into the second
/// buffer; bytes count as queued until the socket has taken them. Not thread-safe: its connection's lock guards it.
/// It is also the work item that runs its connection's writer on the thread pool.
/// </summary>
internal sealed class SendQueue : IThreadPoolWorkItem
{
    private const int StartSize = 8192;
    // A buffer grown past this for a burst is let go once its batch is written.
    private const int KeepSize = 64 * 1024;

    private readonly SocketClient owner;
    private byte[] filling = new byte[StartSize];
    private byte[] spare = new byte[StartSize];
    private int fillCount;
    // The part of the batch being written that the socket has not taken yet.
    private ReadOnlyMemory<byte> rest;
    private bool writing;
    private bool dropped;
    private bool closeWhenWritten;

    public SendQueue(SocketClient owner, TcpClient connection)
    {
        this.owner = owner;
        Connection = connection;
        Socket = connection.Client;
    }

    public TcpClient Connection { get; }
    public Socket Socket { get; }

    void IThreadPoolWorkItem.Execute() => owner.OnWrite(this);

    /// <summary>Set by the writer as soon as a write fails: the socket's error may be gone from the socket by the time
    /// its reader sees the connection end, so the reader looks here to tell a failure from a plain close.</summary>
    public volatile bool WriteFailed;

    /// <summary>True while the writer waits for the socket to take a batch.</summary>
    public volatile bool SendInFlight;

    /// <summary>Bytes added and not yet taken by the socket.</summary>
    public long Queued => fillCount + rest.Length;

    /// <summary>Appends one frame (length and message); true when no writer runs and the caller must start one.</summary>
    public bool Add(ReadOnlySpan<byte> message)
    {
        int size = FrameCutter.HeaderSize + message.Length;
        if (fillCount + size > filling.Length)
            Array.Resize(ref filling, Math.Max(filling.Length * 2, fillCount + size));
        BinaryPrimitives.WriteUInt16BigEndian(filling.AsSpan(fillCount), (ushort)message.Length);
        message.CopyTo(filling.AsSpan(fillCount + FrameCutter.HeaderSize));
        fillCount += size;
        if (writing) return false;
        writing = true;
        return true;
    }

    /// <summary>What the writer writes next: the rest of its batch, else everything added since; false (and the writer stops) when nothing waits.</summary>
    public bool TryNext(out ReadOnlyMemory<byte> batch)
    {
        if (dropped || (rest.IsEmpty && fillCount == 0))
        {
            writing = false;
            batch = default;
            if (closeWhenWritten && !dropped) Shut();
            return false;
        }
        if (rest.IsEmpty)
        {
            rest = filling.AsMemory(0, fillCount);
            (filling, spare) = (spare, filling);
            fillCount = 0;
        }
        batch = rest;
        return true;
    }

    /// <summary>The socket took <paramref name="count"/> bytes of the batch; once all are taken its buffer takes frames again.</summary>
    public void Sent(int count)
    {
        rest = rest[count..];
        if (rest.IsEmpty && spare.Length > KeepSize) spare = new byte[StartSize];
    }

    /// <summary>For a closed connection: true when a writer runs, which then ends the stream once everything waiting
    /// is written; false when nothing waits.</summary>
    public bool CloseWhenWritten()
    {
        closeWhenWritten = true;
        return writing;
    }

    /// <summary>Ends the stream in order: what the socket already took still reaches the peer, then its end.</summary>
    public void Shut()
    {
        try { Socket.Shutdown(SocketShutdown.Both); }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        Connection.Dispose();
    }

    /// <summary>Drops the connection at once, with whatever still waits.</summary>
    public void Drop()
    {
        dropped = true;
        Connection.Dispose();
    }
}
