using System.Text;

namespace Vantoro.Host.Net;

/// <summary>
/// A message body: a growable stream with typed writes (write mode) or a fixed byte array with typed reads (read mode).
/// Integers are little-endian; floats and doubles are stored in the reverse of the native byte order.
/// </summary>
public class ByteBuffer
{
    private MemoryStream? stream;
    private BinaryWriter? writer;
    private BinaryReader? reader;
    // A received message keeps its bytes alone until a typed read needs a reader (most are handed on whole).
    private byte[]? received;
    private bool receivedTaken;

    /// <summary>A read-mode buffer that owns <paramref name="payload"/> (nobody else writes it): handing it on whole copies nothing.</summary>
    internal static ByteBuffer Received(byte[] payload) => new(payload, true);

    private ByteBuffer(byte[] payload, bool _) => received = payload;

    public ByteBuffer()
    {
        stream = new MemoryStream();
        writer = new BinaryWriter(stream);
    }

    /// <summary>A read-mode buffer over <paramref name="data"/>, or a write-mode buffer when it is null.</summary>
    public ByteBuffer(byte[]? data)
    {
        if (data is null)
        {
            stream = new MemoryStream();
            writer = new BinaryWriter(stream);
        }
        else
        {
            stream = new MemoryStream(data, writable: false);
            reader = new BinaryReader(stream);
        }
    }

    private BinaryWriter Writer => writer ?? throw new InvalidOperationException(
        stream is null ? "ByteBuffer is closed." : "ByteBuffer has no writer: it is in read mode.");

    private BinaryReader Reader => reader ?? OpenReceived() ?? throw new InvalidOperationException(
        stream is null ? "ByteBuffer is closed." : "ByteBuffer has no reader: it is in write mode.");

    private BinaryReader? OpenReceived()
    {
        if (received is not { } bytes) return null;
        stream = new MemoryStream(bytes, writable: false);
        if (receivedTaken) stream.Position = bytes.Length;
        received = null;
        return reader = new BinaryReader(stream);
    }

    /// <summary>Releases the buffer; any later read or write is an error.</summary>
    public void Close()
    {
        received = null;
        writer?.Close();
        reader?.Close();
        stream?.Close();
        writer = null;
        reader = null;
        stream = null;
    }

    /// <summary>Writes one byte.</summary>
    public void WriteByte(byte v) => Writer.Write(v);
    /// <summary>Writes a 32-bit little-endian integer.</summary>
    public void WriteInt(int v) => Writer.Write(v);
    /// <summary>Writes a 16-bit little-endian unsigned integer.</summary>
    public void WriteShort(ushort v) => Writer.Write(v);
    /// <summary>Writes a 64-bit little-endian integer.</summary>
    public void WriteLong(long v) => Writer.Write(v);
    /// <summary>Writes a 32-bit float, its bytes reversed from the native order.</summary>
    public void WriteFloat(float v) => WriteReversed(BitConverter.GetBytes(v));
    /// <summary>Writes a 64-bit float, its bytes reversed from the native order.</summary>
    public void WriteDouble(double v) => WriteReversed(BitConverter.GetBytes(v));

    /// <summary>Writes a 16-bit little-endian byte count and the text's UTF-8 bytes.</summary>
    public void WriteString(string v)
    {
        ArgumentNullException.ThrowIfNull(v);
        var bytes = Encoding.UTF8.GetBytes(v);
        if (bytes.Length > ushort.MaxValue)
            throw new ArgumentException($"WriteString: text is {bytes.Length} bytes in UTF-8; at most {ushort.MaxValue} fit a 16-bit length.", nameof(v));
        var w = Writer;
        w.Write((ushort)bytes.Length);
        w.Write(bytes);
    }

    /// <summary>Writes the bytes as they are, with no length.</summary>
    public void WriteBytes(byte[] v)
    {
        ArgumentNullException.ThrowIfNull(v);
        Writer.Write(v);
    }

    /// <summary>Writes the raw bytes of a Lua byte string.</summary>
    public void WriteBuffer(byte[] strBuffer) => WriteBytes(strBuffer);

    /// <summary>Reads one byte.</summary>
    public byte ReadByte() => Reader.ReadByte();
    /// <summary>Reads a 32-bit little-endian integer.</summary>
    public int ReadInt() => Reader.ReadInt32();
    /// <summary>Reads a 16-bit little-endian unsigned integer.</summary>
    public ushort ReadShort() => (ushort)Reader.ReadInt16();
    /// <summary>Reads a 64-bit little-endian integer.</summary>
    public long ReadLong() => Reader.ReadInt64();
    /// <summary>Reads a 32-bit float written by WriteFloat.</summary>
    public float ReadFloat() => BitConverter.ToSingle(ReadReversed(4));
    /// <summary>Reads a 64-bit float written by WriteDouble.</summary>
    public double ReadDouble() => BitConverter.ToDouble(ReadReversed(8));

    /// <summary>Reads a text written by WriteString: a 16-bit little-endian byte count and UTF-8 bytes.</summary>
    public string ReadString()
    {
        var r = Reader;
        // The length is read unsigned so that every text WriteString accepts reads back.
        int length = r.ReadUInt16();
        return Encoding.UTF8.GetString(ReadExactly(r, length));
    }

    /// <summary>All bytes from the read position to the end (possibly none).</summary>
    public byte[] ReadBytes()
    {
        var r = Reader;
        return r.ReadBytes((int)(r.BaseStream.Length - r.BaseStream.Position));
    }

    /// <summary>The rest of the buffer, for Lua as a byte string.</summary>
    public byte[] ReadBuffer()
    {
        if (received is { } bytes && !receivedTaken)
        {
            receivedTaken = true;
            return bytes;
        }
        return ReadBytes();
    }

    /// <summary>A copy of everything written so far.</summary>
    public byte[] ToBytes()
    {
        Writer.Flush();
        return stream!.ToArray();
    }

    /// <summary>Pushes buffered writes into the bytes ToBytes gives.</summary>
    public void Flush() => Writer.Flush();

    private void WriteReversed(byte[] bytes)
    {
        Array.Reverse(bytes);
        Writer.Write(bytes);
    }

    private byte[] ReadReversed(int count)
    {
        var bytes = ReadExactly(Reader, count);
        Array.Reverse(bytes);
        return bytes;
    }

    private static byte[] ReadExactly(BinaryReader r, int count)
    {
        var bytes = r.ReadBytes(count);
        if (bytes.Length < count) throw new EndOfStreamException($"ByteBuffer: {count} bytes wanted, {bytes.Length} left.");
        return bytes;
    }
}
