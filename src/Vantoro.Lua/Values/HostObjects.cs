using Vantoro.Engine;
using Vantoro.Lua.Registration;
using static Vantoro.Lua.Native.LuaNative;

namespace Vantoro.Lua.Values;

/// <summary>
/// Host objects as userdata: one userdata per live object (a weak-valued cache keyed by slot id), so identity,
/// "==" and table keys work; collecting the userdata frees the slot.
/// </summary>
internal sealed unsafe class HostObjects(LuaState state)
{
    const int Magic = 0x564F424A;

    struct Handle
    {
        public int Magic;
        public int Id;
    }

    /// <summary>Where the object id sits in a host userdata's block, counted in 32-bit words (Lua reads it there).</summary>
    internal const int IdWord = 1;

    readonly ObjectTable _table = new();
    int _cacheRef;

    public int Count => _table.Count;

    public void Initialize(nint L)
    {
        lua_newtable(L);
        lua_newtable(L);
        LuaStrings.Push(L, "v");
        LuaStrings.RawSetField(L, -2, "__mode");
        lua_setmetatable(L, -2);
        _cacheRef = luaL_ref(L, LUA_REGISTRYINDEX);
    }

    public void Push(nint L, object value)
    {
        if (_table.TryGetId(value, out int id))
        {
            lua_getref(L, _cacheRef);
            lua_rawgeti(L, -1, id);
            if (lua_type(L, -1) == LUA_TUSERDATA)
            {
                lua_remove(L, -2);
                return;
            }
            lua_pop(L, 2);
        }
        id = _table.Add(value);
        var handle = (Handle*)lua_newuserdata(L, (nuint)sizeof(Handle));
        handle->Magic = Magic;
        handle->Id = id;
        lua_getref(L, state.Classes.MetatableRefFor(value.GetType()));
        lua_setmetatable(L, -2);
        lua_getref(L, _cacheRef);
        lua_pushvalue(L, -2);
        lua_rawseti(L, -2, id);
        lua_pop(L, 1);
    }

    /// <summary>The host object behind the userdata at idx; null for anything else (including other libraries' userdata).</summary>
    public object? Read(nint L, int idx)
    {
        int id = IdAt(L, idx);
        return id > 0 ? _table.Get(id) : null;
    }

    /// <summary>The object of a userdata's id (as read from its block), or null once released.</summary>
    public object? Get(int id) => id > 0 ? _table.Get(id) : null;

    public bool IsHostObject(nint L, int idx) => IdAt(L, idx) > 0;

    int IdAt(nint L, int idx)
    {
        if (lua_type(L, idx) != LUA_TUSERDATA || lua_userdatasize(L, idx) != (nuint)sizeof(Handle)) return 0;
        var handle = (Handle*)lua_touserdata(L, idx);
        return handle->Magic == Magic ? handle->Id : 0;
    }

    public void Clear() => _table.Clear();

    // __gc: the userdata is gone, so the slot (and the strong reference to the object) goes too. The handle
    // forgets its slot, so however this is reached, the userdata can never stand for the slot's next object.
    public int Collect(LuaCall call)
    {
        int id = IdAt(call.L, 1);
        if (id <= 0) return 0;
        ((Handle*)lua_touserdata(call.L, 1))->Id = 0;
        _table.Release(id);
        return 0;
    }

    public int Equal(LuaCall call)
    {
        var a = Read(call.L, 1);
        lua_pushboolean(call.L, a != null && ReferenceEquals(a, Read(call.L, 2)) ? 1 : 0);
        return 1;
    }

    public int Describe(LuaCall call)
    {
        var o = Read(call.L, 1);
        string text = o switch
        {
            null => "host object (released)",
            EngineObject { IsDestroyed: true } e => $"{e} (destroyed)",
            _ => o.ToString() ?? o.GetType().Name,
        };
        LuaStrings.Push(call.L, text);
        return 1;
    }
}
