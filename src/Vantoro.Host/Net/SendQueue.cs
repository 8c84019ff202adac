using System.Buffers.Binary;
using System.Net.Sockets;

namespace Vantoro.Host.Net;

/// <summary>
/// The frames waiting to be written on one connection, framed straight into a reused buffer. The one writer takes
/// everything that waits as a single batch and writes it with one call, while new frames go into the second
/// buffer; bytes count as queued until their batch is written. Not thread-safe: its connection's lock guards it.
/// It is also the work item that runs its connection's writer on the thread pool.
/// </summary>
internal sealed class SendQueue : IThreadPoolWorkItem
{
    private const int StartSize = 8192;
    // A buffer grown past this for a burst is let go once its batch is written.
    private const int KeepSize = 64 * 1024;

    private byte[] filling = new byte[StartSize];
    private byte[] spare = new byte[StartSize];
    private int fillCount;
    private int writingCount;
    private bool writing;
    private readonly SocketClient owner;

    public SendQueue(SocketClient owner, TcpClient connection, NetworkStream stream)
    {
        this.owner = owner;
        Connection = connection;
        Stream = stream;
    }

    public TcpClient Connection { get; }
    public NetworkStream Stream { get; }

    void IThreadPoolWorkItem.Execute() => owner.OnWrite(this);

    /// <summary>Bytes added and not yet written.</summary>
    public long Queued => fillCount + writingCount;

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

    /// <summary>The writer's next batch: everything added so far; false (and the writer stops) when nothing waits.</summary>
    public bool TryTake(out ReadOnlyMemory<byte> batch)
    {
        if (fillCount == 0)
        {
            writing = false;
            batch = default;
            return false;
        }
        batch = filling.AsMemory(0, fillCount);
        (filling, spare) = (spare, filling);
        writingCount = fillCount;
        fillCount = 0;
        return true;
    }

    /// <summary>The batch last taken is on its way; its buffer takes frames again.</summary>
    public void Written()
    {
        writingCount = 0;
        if (spare.Length > KeepSize) spare = new byte[StartSize];
    }
}
