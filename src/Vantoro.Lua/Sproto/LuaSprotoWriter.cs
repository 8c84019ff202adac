using Vantoro.Sproto;
using static Vantoro.Lua.Native.LuaNative;

namespace Vantoro.Lua.Sproto;

/// <summary>Builds decoded messages as Lua tables directly on the Lua stack.</summary>
internal sealed unsafe class LuaSprotoWriter : ISprotoWriter
{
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
        fixed (byte* p = value) lua_pushlstring(L, p == null ? (byte*)&p : p, (nuint)value.Length);
    }

    public void SetField(SprotoField field)
    {
        if (field.IsArray) mArrays--;
        fixed (byte* name = field.NameUtf8) lua_setfield(L, -2, name);
        mHeight--;
    }

    public void AppendElement(SprotoField field)
    {
        if (field.KeyField is { } key)
        {
            fixed (byte* name = key.NameUtf8) lua_getfield(L, -1, name);
            lua_insert(L, -2);
            lua_rawset(L, -3);
        }
        else
            lua_rawseti(L, -2, ++mNextIndex[mArrays - 1]);
        mHeight--;
    }

    /// <summary>Forgets the state of a failed decoding.</summary>
    public void Reset()
    {
        mArrays = 0;
        mHeight = 0;
    }

    private void Grow()
    {
        if (mHeight++ % 16 == 0 && lua_checkstack(L, 20) == 0) throw new SprotoException("Lua stack exhausted while decoding");
    }
}
