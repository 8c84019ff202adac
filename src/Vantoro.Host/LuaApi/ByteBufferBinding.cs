/*
 * Lets scripts write and read message bodies through a ByteBuffer. A buffer is made empty or over
 * given bytes, filled or read by typed calls, and turned into bytes with ToBytes. The entries
 * forward directly, so the byte layout is decided in ByteBuffer.
 */
using Vantoro.Host.Net;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "ByteBuffer": message bodies; byte arrays travel as Lua strings.</summary>
internal static class ByteBufferBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<ByteBuffer>(lua, "ByteBuffer", c =>
    {
        c.Constructor(() => new ByteBuffer());
        // Null data is allowed here and goes on to the ByteBuffer constructor; WriteBytes and
        // WriteBuffer declare their arrays as non-null.
        c.Constructor((byte[]? data) => new ByteBuffer(data));
        c.Method("Close", b => b.Close());
        c.Method("WriteByte", (ByteBuffer b, byte v) => b.WriteByte(v));
        c.Method("WriteInt", (ByteBuffer b, int v) => b.WriteInt(v));
        // The value is unsigned 16-bit, so its range is 0 to 65535 and a negative number does not
        // fit.
        c.Method("WriteShort", (ByteBuffer b, ushort v) => b.WriteShort(v));
        c.Method("WriteLong", (ByteBuffer b, long v) => b.WriteLong(v));
        c.Method("WriteFloat", (ByteBuffer b, float v) => b.WriteFloat(v));
        c.Method("WriteDouble", (ByteBuffer b, double v) => b.WriteDouble(v));
        c.Method("WriteString", (ByteBuffer b, string v) => b.WriteString(v));
        c.Method("WriteBytes", (ByteBuffer b, byte[] v) => b.WriteBytes(v));
        c.Method("WriteBuffer", (ByteBuffer b, byte[] v) => b.WriteBuffer(v));
        c.Method("ReadByte", b => b.ReadByte());
        c.Method("ReadInt", b => b.ReadInt());
        c.Method("ReadShort", b => b.ReadShort());
        c.Method("ReadLong", b => b.ReadLong());
        c.Method("ReadFloat", b => b.ReadFloat());
        c.Method("ReadDouble", b => b.ReadDouble());
        c.Method("ReadString", b => b.ReadString());
        // Takes no count, so the buffer and not the script decides how many bytes come back.
        c.Method("ReadBytes", b => b.ReadBytes());
        c.Method("ReadBuffer", b => b.ReadBuffer());
        c.Method("ToBytes", b => b.ToBytes());
        c.Method("Flush", b => b.Flush());
    });
}
