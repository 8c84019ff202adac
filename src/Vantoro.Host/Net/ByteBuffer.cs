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

    public void WriteByte(byte v) => Writer.Write(v);
    public void WriteInt(int v) => Writer.Write(v);
    public void WriteShort(ushort v) => Writer.Write(v);
    public void WriteLong(long v) => Writer.Write(v);
    public void WriteFloat(float v) => WriteReversed(BitConverter.GetBytes(v));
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

    public void WriteBytes(byte[] v)
    {
        ArgumentNullException.ThrowIfNull(v);
        Writer.Write(v);
    }

    /// <summary>Writes the raw bytes of a Lua byte string.</summary>
    public void WriteBuffer(byte[] strBuffer) => WriteBytes(strBuffer);

    public byte ReadByte() => Reader.ReadByte();
    public int ReadInt() => Reader.ReadInt32();
    public ushort ReadShort() => (ushort)Reader.ReadInt16();
    public long ReadLong() => Reader.ReadInt64();
    public float ReadFloat() => BitConverter.ToSingle(ReadReversed(4));
    public double ReadDouble() => BitConverter.ToDouble(ReadReversed(8));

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
