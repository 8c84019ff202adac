/*
 * Receives decoder output in stack order: a push leaves a table or scalar on top of the Lua stack,
 * and SetField or AppendElement then pops it into the table beneath. Containers are pushed before
 * their contents and stored after them, so the finished message remains on top. Storing is raw, so
 * no metamethod runs.
 */
using Vantoro.Sproto;
using static Vantoro.Lua.Native.LuaNative;

namespace Vantoro.Lua.Sproto;

/// <summary>Builds decoded messages as Lua tables directly on the Lua stack.</summary>
internal sealed unsafe class LuaSprotoWriter : ISprotoWriter
{
    /// <summary>
    /// Last index stored in each open array, innermost last; it is incremented before use, so a
    /// list's first element goes to 1.
    /// </summary>
    private int[] mNextIndex = new int[16];
    private int mArrays;
    private int mHeight;

    public nint L { get; set; }

    public void PushStruct(SprotoType type)
    {
        Grow();
        lua_createtable(L, 0, type.Fields.Count);
    }

    public void PushArray(SprotoField field, int count)
    {
        Grow();
        if (field.KeyTag >= 0) lua_createtable(L, 0, count);
        else lua_createtable(L, count, 0);
        if (mArrays == mNextIndex.Length) Array.Resize(ref mNextIndex, mArrays * 2);
        mNextIndex[mArrays++] = 0;
    }

    public void PushInteger(long value)
    {
        Grow();
        lua_pushnumber(L, value);
    }

    public void PushDouble(double value)
    {
        Grow();
        lua_pushnumber(L, value);
    }

    public void PushBoolean(bool value)
    {
        Grow();
        lua_pushboolean(L, value ? 1 : 0);
    }

    public void PushString(SprotoField field, ReadOnlySpan<byte> value)
    {
        Grow();
        // Pinning an empty span yields null, so some non-null address is passed along with length
        // 0.
        fixed (byte* p = value) lua_pushlstring(L, p == null ? (byte*)&p : p, (nuint)value.Length);
    }

    public void SetField(SprotoField field)
    {
        // A finished array leaves the index stack here, so its elements must be appended before it
        // is stored.
        if (field.IsArray) mArrays--;
        PushName(field);
        lua_insert(L, -2);
        lua_rawset(L, -3);
        mHeight--;
    }

    public void AppendElement(SprotoField field)
    {
        if (field.KeyField is { } key)
        {
            PushName(key);
            lua_rawget(L, -2);
            // A nil or NaN key cannot index a table (rawset would raise): the message is malformed.
            int type = lua_type(L, -1);
            if (type == LUA_TNIL || (type == LUA_TNUMBER && double.IsNaN(lua_tonumber(L, -1))))
                throw new SprotoException($"{field.FullName}: an element has no usable key '{key.Name}'");
            // The swap puts the key below the element, as rawset expects; the element keeps its
            // own key field.
            lua_insert(L, -2);
            lua_rawset(L, -3);
        }
        else
            lua_rawseti(L, -2, ++mNextIndex[mArrays - 1]);
        mHeight--;
    }

    private void PushName(SprotoField field)
    {
        var name = field.NameUtf8;
        // The stored name ends with the terminating zero that C strings need.
        int length = name.Length > 0 && name[^1] == 0 ? name.Length - 1 : name.Length;
        fixed (byte* p = name) lua_pushlstring(L, p, (nuint)length);
    }

    /// <summary>Forgets the state of a failed decoding.</summary>
    public void Reset()
    {
        mArrays = 0;
        mHeight = 0;
    }

    private void Grow()
    {
        // Checks for room at heights 0, 16, 32 and so on; 20 slots cover the next 16 values plus
        // the short-lived name pushed when one is stored.
        if (mHeight++ % 16 == 0 && lua_checkstack(L, 20) == 0) throw new SprotoException("Lua stack exhausted while decoding");
    }
}
