using System.Buffers.Binary;

namespace Vantoro.Host.Net;

/// <summary>
/// Cuts a received byte stream into frames of a 2-byte big-endian length and a payload. Each payload byte is
/// copied once, from the read buffer straight into the payload's own array: a frame that spans reads gets its array
/// as soon as its header is whole and is filled piece by piece.
/// </summary>
public class FrameCutter
{
    public const int HeaderSize = 2;

    private readonly byte[] header = new byte[HeaderSize];
    private int headerCount;
    private byte[]? partial;
    private int partialCount;

    /// <summary>Bytes received and not yet cut into frames.</summary>
    public int PendingCount => headerCount + partialCount;

    /// <summary>Appends <paramref name="count"/> received bytes and hands every completed payload to <paramref name="onFrame"/>, in order.</summary>
    public void Append(byte[] bytes, int count, Action<byte[]> onFrame)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, bytes.Length);
        var rest = new ReadOnlySpan<byte>(bytes, 0, count);
        if (headerCount > 0 && !FinishPending(ref rest, onFrame)) return;
        while (rest.Length >= HeaderSize)
        {
            int length = BinaryPrimitives.ReadUInt16BigEndian(rest);
            if (rest.Length - HeaderSize < length)
            {
                headerCount = HeaderSize;
                partial = new byte[length];
                partialCount = rest.Length - HeaderSize;
                rest[HeaderSize..].CopyTo(partial);
                return;
            }
            onFrame(length == 0 ? [] : rest.Slice(HeaderSize, length).ToArray());
            rest = rest[(HeaderSize + length)..];
        }
        if (rest.Length == 1)
        {
            header[0] = rest[0];
            headerCount = 1;
        }
    }

    /// <summary>Drops any partial frame, as at the start of a new connection.</summary>
    public void Reset()
    {
        headerCount = 0;
        partial = null;
        partialCount = 0;
    }

    // Feeds the held frame (a lone header byte, or a header and part of its payload) from the front of rest;
    // false while it is still unfinished, which means rest is used up.
    private bool FinishPending(ref ReadOnlySpan<byte> rest, Action<byte[]> onFrame)
    {
        if (headerCount < HeaderSize)
        {
            if (rest.IsEmpty) return false;
            header[1] = rest[0];
            rest = rest[1..];
            headerCount = HeaderSize;
            int length = BinaryPrimitives.ReadUInt16BigEndian(header);
            partial = length == 0 ? [] : new byte[length];
            partialCount = 0;
        }
        var payload = partial!;
        int take = Math.Min(payload.Length - partialCount, rest.Length);
        rest[..take].CopyTo(payload.AsSpan(partialCount));
        rest = rest[take..];
        partialCount += take;
        if (partialCount < payload.Length) return false;
        Reset();
        onFrame(payload);
        return true;
    }
}
