using System.Buffers.Binary;

namespace Vantoro.Host.Net;

/// <summary>
/// Cuts a received byte stream into frames of a 2-byte big-endian length and a payload,
/// keeping an incomplete frame (or header) until the next bytes arrive.
/// </summary>
public class FrameCutter
{
    public const int HeaderSize = 2;

    private byte[] pending = new byte[1024];
    private int pendingCount;

    /// <summary>Bytes received and not yet cut into frames.</summary>
    public int PendingCount => pendingCount;

    /// <summary>Appends <paramref name="count"/> received bytes and hands every completed payload to <paramref name="onFrame"/>, in order.</summary>
    public void Append(byte[] bytes, int count, Action<byte[]> onFrame)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, bytes.Length);
        int offset = 0;
        if (pendingCount > 0)
        {
            offset = CompletePending(bytes, count, onFrame);
            if (pendingCount > 0) return;
        }
        offset = CutWhole(bytes, offset, count, onFrame);
        Keep(bytes, offset, count - offset);
    }

    /// <summary>Drops any partial frame, as at the start of a new connection.</summary>
    public void Reset() => pendingCount = 0;

    // Feeds just enough new bytes into the held partial frame to finish it; returns how many were used.
    private int CompletePending(byte[] bytes, int count, Action<byte[]> onFrame)
    {
        int used = 0;
        if (pendingCount < HeaderSize)
        {
            int take = Math.Min(HeaderSize - pendingCount, count);
            Keep(bytes, 0, take);
            used = take;
            if (pendingCount < HeaderSize) return used;
        }
        int frameSize = HeaderSize + BinaryPrimitives.ReadUInt16BigEndian(pending);
        int need = Math.Min(frameSize - pendingCount, count - used);
        Keep(bytes, used, need);
        used += need;
        if (pendingCount == frameSize)
        {
            onFrame(pending.AsSpan(HeaderSize, frameSize - HeaderSize).ToArray());
            pendingCount = 0;
        }
        return used;
    }

    // Cuts the frames that lie wholly inside bytes[offset..count); returns where the unfinished rest starts.
    private static int CutWhole(byte[] bytes, int offset, int count, Action<byte[]> onFrame)
    {
        while (count - offset >= HeaderSize)
        {
            int length = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(offset));
            if (count - offset - HeaderSize < length) break;
            onFrame(bytes.AsSpan(offset + HeaderSize, length).ToArray());
            offset += HeaderSize + length;
        }
        return offset;
    }

    private void Keep(byte[] bytes, int offset, int count)
    {
        if (count == 0) return;
        if (pendingCount + count > pending.Length)
            Array.Resize(ref pending, Math.Max(pending.Length * 2, pendingCount + count));
        Buffer.BlockCopy(bytes, offset, pending, pendingCount, count);
        pendingCount += count;
    }
}
