using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vantoro.Lua.Native;

/// <summary>
/// The LuaJIT 5.1 C API calls the layer uses. Calls marked SuppressGCTransition never allocate: no collector, and
/// no call into a managed allocator (a state with a heap cap has one). Every push may grow the stack, so none is marked.
/// Nothing here runs a metamethod: tables are read and written raw (lua_getfield and friends are left out on
/// purpose, a raising __index under a managed frame ends the process); reads through metamethods go through a
/// protected Lua call (<see cref="LuaState.PushIndexed"/>).
/// </summary>
internal static unsafe class LuaNative
{
    internal const string Library = "luajit";

    public const int LUA_REGISTRYINDEX = -10000;
    public const int LUA_ENVIRONINDEX = -10001;
    public const int LUA_GLOBALSINDEX = -10002;
    public const int LUA_MULTRET = -1;

    public const int LUA_TNONE = -1;
    public const int LUA_TNIL = 0;
    public const int LUA_TBOOLEAN = 1;
    public const int LUA_TLIGHTUSERDATA = 2;
    public const int LUA_TNUMBER = 3;
    public const int LUA_TSTRING = 4;
    public const int LUA_TTABLE = 5;
    public const int LUA_TFUNCTION = 6;
    public const int LUA_TUSERDATA = 7;
    public const int LUA_TTHREAD = 8;

    public const int LUA_OK = 0;
    public const int LUA_YIELD = 1;
    public const int LUA_GCCOLLECT = 2;
    public const int LUA_GCCOUNT = 3;
    public const int LUA_GCCOUNTB = 4;

    public const int LUA_NOREF = -2;
    public const int LUA_REFNIL = -1;

    public static int UpvalueIndex(int i) => LUA_GLOBALSINDEX - i;

    static LuaNative() => NativeLibraries.EnsureLoaded();

    [DllImport(Library)] public static extern nint luaL_newstate();
    [DllImport(Library)] public static extern void luaL_openlibs(nint L);
    [DllImport(Library)] public static extern void lua_close(nint L);
    [DllImport(Library)] public static extern nint lua_atpanic(nint L, delegate* unmanaged<nint, int> panicf);
    [DllImport(Library)] public static extern nint lua_getallocf(nint L, void** ud);
    [DllImport(Library)] public static extern void lua_setallocf(nint L, delegate* unmanaged<void*, void*, nuint, nuint, void*> f, void* ud);

    [DllImport(Library), SuppressGCTransition] public static extern int lua_gettop(nint L);
    [DllImport(Library), SuppressGCTransition] public static extern void lua_settop(nint L, int idx);
    [DllImport(Library)] public static extern void lua_pushvalue(nint L, int idx);
    [DllImport(Library), SuppressGCTransition] public static extern void lua_remove(nint L, int idx);
    [DllImport(Library), SuppressGCTransition] public static extern void lua_insert(nint L, int idx);
    [DllImport(Library), SuppressGCTransition] public static extern void lua_replace(nint L, int idx);
    [DllImport(Library)] public static extern int lua_checkstack(nint L, int sz);
    /// <summary>lua_checkstack of a state that allocates with LuaJIT's own allocator: growing the stack then runs no managed code.</summary>
    [DllImport(Library, EntryPoint = "lua_checkstack"), SuppressGCTransition] public static extern int lua_checkstack_native(nint L, int sz);

    [DllImport(Library), SuppressGCTransition] public static extern int lua_type(nint L, int idx);
    [DllImport(Library), SuppressGCTransition] public static extern int lua_rawequal(nint L, int idx1, int idx2);
    [DllImport(Library), SuppressGCTransition] public static extern double lua_tonumber(nint L, int idx);
    [DllImport(Library), SuppressGCTransition] public static extern nint lua_tointeger(nint L, int idx);
    // Converts numeric strings in place (no allocation), so it cannot run the collector.
    [DllImport(Library), SuppressGCTransition] public static extern double lua_tonumberx(nint L, int idx, int* isnum);
    [DllImport(Library), SuppressGCTransition] public static extern int lua_toboolean(nint L, int idx);
    [DllImport(Library)] public static extern byte* lua_tolstring(nint L, int idx, nuint* len);
    [DllImport(Library)] public static extern nuint lua_objlen(nint L, int idx);
    // Only for values known to be full userdata: their length is read, never computed.
    [DllImport(Library, EntryPoint = "lua_objlen"), SuppressGCTransition] public static extern nuint lua_userdatasize(nint L, int idx);
    [DllImport(Library), SuppressGCTransition] public static extern void* lua_touserdata(nint L, int idx);
    [DllImport(Library), SuppressGCTransition] public static extern nint lua_tothread(nint L, int idx);
    [DllImport(Library), SuppressGCTransition] public static extern void* lua_topointer(nint L, int idx);

    [DllImport(Library)] public static extern void lua_pushnil(nint L);
    [DllImport(Library)] public static extern void lua_pushnumber(nint L, double n);
    [DllImport(Library)] public static extern void lua_pushinteger(nint L, nint n);
    [DllImport(Library)] public static extern void lua_pushboolean(nint L, int b);
    [DllImport(Library)] public static extern void lua_pushlightuserdata(nint L, void* p);
    [DllImport(Library)] public static extern void lua_pushlstring(nint L, byte* s, nuint len);
    [DllImport(Library)] public static extern void lua_pushstring(nint L, byte* s);
    [DllImport(Library)] public static extern void lua_pushcclosure(nint L, delegate* unmanaged<nint, int> fn, int n);
    [DllImport(Library)] public static extern void lua_pushcclosure(nint L, nint fn, int n);

    [DllImport(Library), SuppressGCTransition] public static extern void lua_rawget(nint L, int idx);
    [DllImport(Library)] public static extern void lua_rawgeti(nint L, int idx, int n);
    // Variants for the value tables' marshalling, which pushes only into room lua_checkstack made and sets no
    // more fields than lua_createtable sized the table for: then they cannot allocate.
    [DllImport(Library, EntryPoint = "lua_rawgeti"), SuppressGCTransition] public static extern void lua_rawgeti_reserved(nint L, int idx, int n);
    [DllImport(Library, EntryPoint = "lua_pushnumber"), SuppressGCTransition] public static extern void lua_pushnumber_reserved(nint L, double n);
    [DllImport(Library, EntryPoint = "lua_rawset"), SuppressGCTransition] public static extern void lua_rawset_presized(nint L, int idx);
    /// <summary>lua_setmetatable of a table: a reference and a write barrier, nothing allocated.</summary>
    [DllImport(Library, EntryPoint = "lua_setmetatable"), SuppressGCTransition] public static extern int lua_setmetatable_table(nint L, int objindex);
    [DllImport(Library)] public static extern void lua_createtable(nint L, int narr, int nrec);
    [DllImport(Library)] public static extern void* lua_newuserdata(nint L, nuint sz);
    [DllImport(Library)] public static extern int lua_getmetatable(nint L, int objindex);

    [DllImport(Library)] public static extern void lua_rawset(nint L, int idx);
    [DllImport(Library)] public static extern void lua_rawseti(nint L, int idx, int n);
    [DllImport(Library)] public static extern int lua_setmetatable(nint L, int objindex);

    [DllImport(Library)] public static extern int lua_pcall(nint L, int nargs, int nresults, int errfunc);
    [DllImport(Library)] public static extern int lua_gc(nint L, int what, int data);
    [DllImport(Library)] public static extern int lua_next(nint L, int idx);

    [DllImport(Library)] public static extern int luaL_ref(nint L, int t);
    [DllImport(Library)] public static extern void luaL_unref(nint L, int t, int r);
    [DllImport(Library)] public static extern int luaL_loadbuffer(nint L, byte* buff, nuint sz, byte* name);

    [DllImport(Library)] public static extern int luaopen_bit(nint L);

    // The debug interface: hooks are one per LuaJIT state (all its coroutines), set and read on the main thread.
    public const int LUA_HOOKCALL = 0, LUA_HOOKRET = 1, LUA_HOOKLINE = 2, LUA_HOOKCOUNT = 3, LUA_HOOKTAILRET = 4;
    public const int LUA_MASKCALL = 1, LUA_MASKRET = 2, LUA_MASKLINE = 4, LUA_MASKCOUNT = 8;

    [DllImport(Library)] public static extern int lua_sethook(nint L, delegate* unmanaged<nint, LuaDebug*, void> func, int mask, int count);
    [DllImport(Library), SuppressGCTransition] public static extern nint lua_gethook(nint L);
    [DllImport(Library), SuppressGCTransition] public static extern int lua_gethookmask(nint L);
    [DllImport(Library), SuppressGCTransition] public static extern int lua_gethookcount(nint L);
    // Setting the hook there is again also stops any trace being recorded (LuaJIT aborts recording on a hook change).
    [DllImport(Library, EntryPoint = "lua_sethook")] public static extern int lua_resethook(nint L, nint func, int mask, int count);
    [DllImport(Library), SuppressGCTransition] public static extern int lua_getstack(nint L, int level, LuaDebug* ar);
    [DllImport(Library)] public static extern int lua_getinfo(nint L, byte* what, LuaDebug* ar);
    [DllImport(Library)] public static extern byte* lua_getlocal(nint L, LuaDebug* ar, int n);
    [DllImport(Library)] public static extern byte* lua_getupvalue(nint L, int funcindex, int n);
    [DllImport(Library)] public static extern void lua_getfenv(nint L, int idx);
    [DllImport(Library)] public static extern int lua_setfenv(nint L, int idx);

    // Compiled traces run no hooks, so the debugger turns the compiler off (and drops its traces) while it hooks.
    public const int LUAJIT_MODE_ENGINE = 0, LUAJIT_MODE_OFF = 0x0000, LUAJIT_MODE_ON = 0x0100, LUAJIT_MODE_FLUSH = 0x0200;
    [DllImport(Library)] public static extern int luaJIT_setmode(nint L, int idx, int mode);

    // LuaJIT's sampling profiler: the callback runs on the main thread at a safe point of the VM.
    [DllImport(Library)] public static extern void luaJIT_profile_start(nint L, byte* mode, delegate* unmanaged<void*, nint, int, int, void> cb, void* data);
    [DllImport(Library)] public static extern void luaJIT_profile_stop(nint L);
    [DllImport(Library)] public static extern byte* luaJIT_profile_dumpstack(nint L, byte* fmt, int depth, nuint* len);

    public static void lua_pop(nint L, int n) => lua_settop(L, -n - 1);
    public static void lua_newtable(nint L) => lua_createtable(L, 0, 0);
    public static void lua_getref(nint L, int reference) => lua_rawgeti(L, LUA_REGISTRYINDEX, reference);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int AbsIndex(nint L, int idx) => idx > 0 || idx <= LUA_REGISTRYINDEX ? idx : lua_gettop(L) + idx + 1;
}
