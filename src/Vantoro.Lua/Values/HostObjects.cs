using System.Runtime.InteropServices;
using Vantoro.Engine;
using Vantoro.Lua.Registration;
using static Vantoro.Lua.Native.LuaNative;

namespace Vantoro.Lua.Values;

/// <summary>
/// Host objects as userdata: one userdata per live object (a weak-valued cache keyed by slot id), so identity,
/// "==" and table keys work; collecting the userdata frees the slot. The finalizer is a bare C function (no
/// host call protocol: it raises nothing and calls nothing in Lua), as a collection may finalise millions. After a
/// full collection the slots are renumbered into a cache of their size once most of them stand empty after a peak.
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
    int _cacheRef, _viewRef;
    GCHandle _self;

    public int Count => _table.Count;

    /// <summary>Slots held, used or free.</summary>
    public int Capacity => _table.Capacity;

    /// <summary>Pushes the finalizer of host object userdata.</summary>
    public void PushFinalizer(nint L)
    {
        if (!_self.IsAllocated) _self = GCHandle.Alloc(this, GCHandleType.Weak);
        lua_pushlightuserdata(L, (void*)GCHandle.ToIntPtr(_self));
        lua_pushcclosure(L, &Finalize, 1);
    }

    // __gc: the userdata is gone, so the slot (and the strong reference to the object) goes too. The handle
    // forgets its slot, so however this is reached, the userdata can never stand for the slot's next object.
    [UnmanagedCallersOnly]
    static int Finalize(nint L)
    {
        try
        {
            if (lua_userdatasize(L, 1) != (nuint)sizeof(Handle)) return 0;
            var handle = (Handle*)lua_touserdata(L, 1);
            if (handle == null || handle->Magic != Magic || handle->Id <= 0) return 0;
            int id = handle->Id;
            handle->Id = 0;
            if (GCHandle.FromIntPtr((nint)lua_touserdata(L, UpvalueIndex(1))).Target is HostObjects objects) objects._table.Release(id);
        }
        catch (Exception e)
        {
            // Nothing may unwind out of a finalizer; a failure here can only leave a slot in use.
            Console.Error.WriteLine("host object finalizer: " + e.Message);
        }
        return 0;
    }

    public void Initialize(nint L)
    {
        lua_newtable(L);
        lua_newtable(L);
        LuaStrings.Push(L, "v");
        LuaStrings.RawSetField(L, -2, "__mode");
        lua_setmetatable(L, -2);
        _cacheRef = luaL_ref(L, LUA_REGISTRYINDEX);
        // The script side's view, for compiled calls: [1] the cache (replaced by Shrink), [2] every host object
        // userdata (weak keys), so a userdata argument is known to be one of ours before its block is read.
        lua_createtable(L, 2, 0);
        lua_getref(L, _cacheRef);
        lua_rawseti(L, -2, 1);
        lua_newtable(L);
        lua_newtable(L);
        LuaStrings.Push(L, "k");
        LuaStrings.RawSetField(L, -2, "__mode");
        lua_setmetatable(L, -2);
        lua_rawseti(L, -2, 2);
        _viewRef = luaL_ref(L, LUA_REGISTRYINDEX);
    }

    /// <summary>Pushes the script side's view of the host objects (see <see cref="Initialize"/>).</summary>
    public void PushView(nint L) => lua_getref(L, _viewRef);

    /// <summary>The id of an object that has its userdata, or 0.</summary>
    public int IdOf(object value) => _table.TryGetId(value, out int id) ? id : 0;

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
        lua_getref(L, _viewRef);
        lua_rawgeti(L, -1, 2);
        lua_pushvalue(L, -3);
        lua_pushboolean(L, 1);
        lua_rawset(L, -3);
        lua_pop(L, 2);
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

    public void Clear()
    {
        _table.Clear();
        if (_self.IsAllocated) _self.Free();
    }

    /// <summary>
    /// After a full collection: when most slots stand empty, renumbers the live ones and moves their userdata to a
    /// new cache of their size (true then: the old cache is garbage to collect). Nothing moves while a userdata of
    /// a used slot is missing from the cache, as its finalizer has yet to free the slot.
    /// </summary>
    public bool Shrink(nint L)
    {
        if (!_table.IsSparse) return false;
        int top = lua_gettop(L);
        lua_getref(L, _cacheRef);
        int cache = lua_gettop(L);
        foreach (var (id, _) in _table.Used())
        {
            lua_rawgeti(L, cache, id);
            bool present = lua_type(L, -1) == LUA_TUSERDATA;
            lua_pop(L, 1);
            if (!present)
            {
                lua_settop(L, top);
                return false;
            }
        }
        lua_createtable(L, _table.Count + 1, 0);
        int fresh = lua_gettop(L);
        lua_getmetatable(L, cache);
        lua_setmetatable(L, fresh);
        _table.Renumber((from, to) =>
        {
            lua_rawgeti(L, cache, from);
            ((Handle*)lua_touserdata(L, -1))->Id = to;
            lua_rawseti(L, fresh, to);
        });
        luaL_unref(L, LUA_REGISTRYINDEX, _cacheRef);
        lua_pushvalue(L, fresh);
        _cacheRef = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_getref(L, _viewRef);
        lua_pushvalue(L, fresh);
        lua_rawseti(L, -2, 1);
        lua_settop(L, top);
        return true;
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
