/*
 * Reads and writes a Lua table from C# through the registry reference that the base class keeps.
 * An access first takes State, then Enter for the Lua thread to work on, pushes the table, works
 * on the Lua stack and brings it back to its earlier height. Both indexers go through Get and Set,
 * with an int key boxed.
 */
using Vantoro.Lua.Values;
using static Vantoro.Lua.Native.LuaNative;

namespace Vantoro.Lua;

/// <summary>A kept reference to a Lua table; element access is raw (no metamethods).</summary>
public sealed class LuaTable : LuaReference
{
    internal LuaTable(LuaState state, nint L, int idx) : base(state, L, idx) { }

    public object? this[string key]
    {
        get => Get(key);
        set => Set(key, value);
    }

    /// <summary>
    /// The index goes to Lua unshifted, so by Lua's convention a sequence starts at 1, not 0.
    /// </summary>
    public object? this[int index]
    {
        get => Get(index);
        set => Set(index, value);
    }

    /// <summary>The length of the sequence part (Lua's #, without metamethods).</summary>
    public int Length
    {
        get
        {
            // Throws after Dispose, which sets Reference to 0, so that slot is not read as the
            // table.
            var s = State;
            var L = s.Enter();
            lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
            int length = (int)lua_objlen(L, -1);
            lua_pop(L, 1);
            return length;
        }
    }

    /// <summary>A copy of every key and value.</summary>
    public List<KeyValuePair<object?, object?>> Pairs()
    {
        var s = State;
        var L = s.Enter();
        int top = lua_gettop(L);
        var pairs = new List<KeyValuePair<object?, object?>>();
        try
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
            lua_pushnil(L);
            // With top = 2 the table sits at 3, an absolute index that stays right while keys and
            // values come and go above it.
            while (lua_next(L, top + 1) != 0)
            {
                pairs.Add(new(LuaValues.ReadAny(s, L, -2), LuaValues.ReadAny(s, L, -1)));
                // Drops the value only; lua_next needs the key to find the next entry.
                lua_pop(L, 1);
            }
        }
        finally { s.Leave(L, top); }
        return pairs;
    }

    object? Get(object key)
    {
        var s = State;
        var L = s.Enter();
        int top = lua_gettop(L);
        try
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
            LuaValues.PushObject(s, L, key);
            lua_rawget(L, -2);
            return LuaValues.ReadAny(s, L, -1);
        }
        finally { s.Leave(L, top); }
    }

    void Set(object key, object? value)
    {
        // Lua raises for these keys, and no Lua error may start under a managed frame.
        if (key is null || key is double.NaN || key is float.NaN) throw new ArgumentException("a Lua table key cannot be nil or NaN", nameof(key));
        var s = State;
        var L = s.Enter();
        int top = lua_gettop(L);
        try
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
            LuaValues.PushObject(s, L, key);
            LuaValues.PushObject(s, L, value);
            // Table, key and value lie at -3, -2 and -1; the call pops the last two, and a nil
            // value removes the entry.
            lua_rawset(L, -3);
        }
        finally { s.Leave(L, top); }
    }
}
