using System.Buffers;
using System.Text;
using static Vantoro.Lua.Native.LuaNative;

namespace Vantoro.Lua.Values;

/// <summary>UTF-8 text and byte strings between C# and the Lua stack, without managed garbage for short texts.</summary>
internal static unsafe class LuaStrings
{
    const int StackLimit = 512;

    public static void Push(nint L, string value)
    {
        int max = Encoding.UTF8.GetMaxByteCount(value.Length);
        if (max <= StackLimit)
        {
            byte* buffer = stackalloc byte[max];
            int length;
            fixed (char* c = value) length = Encoding.UTF8.GetBytes(c, value.Length, buffer, max);
            lua_pushlstring(L, buffer, (nuint)length);
            return;
        }
        var rented = ArrayPool<byte>.Shared.Rent(max);
        try
        {
            int length = Encoding.UTF8.GetBytes(value, rented);
            fixed (byte* p = rented) lua_pushlstring(L, p, (nuint)length);
        }
        finally { ArrayPool<byte>.Shared.Return(rented); }
    }

    public static void Push(nint L, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes) lua_pushlstring(L, p == null ? (byte*)&p : p, (nuint)bytes.Length);
    }

    /// <summary>The string at idx (numbers are converted, as Lua does), or null for any other type.</summary>
    public static string? Read(nint L, int idx)
    {
        nuint length;
        byte* p = lua_tolstring(L, idx, &length);
        return p == null ? null : Read(p, (int)length);
    }

    /// <summary>The text of a Lua string's bytes, read as <see cref="Read(nint, int)"/> reads one on the stack.</summary>
    public static string Read(byte* p, int length) => Encoding.UTF8.GetString(p, length);

    public static byte[]? ReadBytes(nint L, int idx)
    {
        nuint length;
        byte* p = lua_tolstring(L, idx, &length);
        return p == null ? null : new ReadOnlySpan<byte>(p, (int)length).ToArray();
    }

    public static void RawSetField(nint L, int idx, string key)
    {
        idx = AbsIndex(L, idx);
        Push(L, key);
        lua_insert(L, -2);
        lua_rawset(L, idx);
    }

    public static string TypeName(nint L, int idx) => lua_type(L, idx) switch
    {
        LUA_TNONE => "no value",
        LUA_TNIL => "nil",
        LUA_TBOOLEAN => "boolean",
        LUA_TLIGHTUSERDATA => "userdata",
        LUA_TNUMBER => "number",
        LUA_TSTRING => "string",
        LUA_TTABLE => "table",
        LUA_TFUNCTION => "function",
        LUA_TUSERDATA => "userdata",
        _ => "thread",
    };
}
