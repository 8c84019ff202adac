/*
 * Feeds a sproto encoder by moving a cursor along the Lua stack. Opening a field or element pushes
 * its value, the typed reads inspect it without popping, and closing the field or asking for the
 * next element removes it, so calls must nest as the message does. A type mismatch throws an
 * exception that leaves the nesting counts as they were, so Reset has to run before the next
 * message.
 */
using Vantoro.Lua.Values;
using Vantoro.Sproto;
using static Vantoro.Lua.Native.LuaNative;

namespace Vantoro.Lua.Sproto;

/// <summary>Reads a message straight from Lua tables; the current value is always the top of the Lua stack. Fields are read raw.</summary>
internal sealed unsafe class LuaSprotoReader : ISprotoReader
{
    /// <summary>
    /// One slot per open array, innermost last: the last index read for a list, or 0 and then 1 for
    /// a keyed map once its walk has begun.
    /// </summary>
    private int[] mIteration = new int[16];
    private int mArrays;
    private int mStructs;

    public nint L { get; set; }

    public void BeginStruct(SprotoType type, SprotoField? field)
    {
        if (lua_type(L, -1) != LUA_TTABLE)
            throw field == null
                ? new SprotoException($"{type.Name}: table expected, got {LuaStrings.TypeName(L, -1)}")
                : new SprotoException($"{field.FullName}: {type.Name} table expected, got {LuaStrings.TypeName(L, -1)}");
        // each level holds at most three stack slots: its table, a field value and an iteration key
        if (mStructs++ % 6 == 0 && lua_checkstack(L, 24) == 0) throw new SprotoException($"{type.Name}: Lua stack exhausted");
    }

    public void EndStruct() => mStructs--;

    /// <summary>
    /// True leaves the value on the stack for EndField to pop; nil is popped here, so EndField must
    /// not follow a false result.
    /// </summary>
    public bool BeginField(SprotoField field)
    {
        fixed (byte* name = field.NameUtf8) lua_pushlstring(L, name, (nuint)(field.NameUtf8.Length - 1));
        lua_rawget(L, -2);
        if (lua_type(L, -1) != LUA_TNIL) return true;
        lua_settop(L, -2);
        return false;
    }

    public void EndField() => lua_settop(L, -2);

    public long ReadInteger(SprotoField field)
    {
        if (lua_type(L, -1) != LUA_TNUMBER) throw Wrong(field, "integer");
        double d = lua_tonumber(L, -1);
        // NaN and 1.5 fail the Floor test; infinities pass it but fail the range, whose upper
        // bound 2^63 is excluded because a long cannot hold it.
        if (Math.Floor(d) != d || !(d >= -9.2233720368547758e18 && d < 9.2233720368547758e18))
            throw new SprotoException($"{field.FullName}: integer expected, got {d}");
        return (long)d;
    }

    public double ReadDouble(SprotoField field) =>
        lua_type(L, -1) == LUA_TNUMBER ? lua_tonumber(L, -1) : throw Wrong(field, "number");

    public bool ReadBoolean(SprotoField field) =>
        lua_type(L, -1) == LUA_TBOOLEAN ? lua_toboolean(L, -1) != 0 : throw Wrong(field, "boolean");

    /// <summary>
    /// The span points into Lua's own string memory, so use it before the value is popped.
    /// </summary>
    public ReadOnlySpan<byte> ReadString(SprotoField field)
    {
        if (lua_type(L, -1) != LUA_TSTRING) throw Wrong(field, "string");
        nuint length;
        byte* bytes = lua_tolstring(L, -1, &length);
        return new ReadOnlySpan<byte>(bytes, checked((int)length));
    }

    public void BeginArray(SprotoField field)
    {
        if (lua_type(L, -1) != LUA_TTABLE) throw Wrong(field, "array (table)");
        if (mArrays == mIteration.Length) Array.Resize(ref mIteration, mArrays * 2);
        mIteration[mArrays++] = 0;
    }

    public bool NextElement(SprotoField field)
    {
        ref int position = ref mIteration[mArrays - 1];
        if (field.KeyTag >= 0)
        {
            // keyed arrays are maps: walk every value with lua_next
            if (position == 0) lua_pushnil(L);
            else lua_settop(L, -2);
            position = 1;
            // At the end lua_next pops the key and pushes nothing, which leaves the table on top
            // again.
            return lua_next(L, -2) != 0;
        }
        // Drops the previous element to expose the table. The first nil ends the list, so {7, nil,
        // 9} yields just 7.
        if (position > 0) lua_settop(L, -2);
        lua_rawgeti(L, -1, ++position);
        if (lua_type(L, -1) != LUA_TNIL) return true;
        lua_settop(L, -2);
        return false;
    }

    public void EndArray(SprotoField field) => mArrays--;

    /// <summary>Forgets the state of a failed encoding.</summary>
    public void Reset()
    {
        mArrays = 0;
        mStructs = 0;
    }

    private SprotoException Wrong(SprotoField field, string expected) =>
        new($"{field.FullName}: {expected} expected, got {LuaStrings.TypeName(L, -1)}");
}
