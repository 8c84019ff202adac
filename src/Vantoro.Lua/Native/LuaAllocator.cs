using System.Runtime.InteropServices;
using static Vantoro.Lua.Native.LuaNative;

namespace Vantoro.Lua.Native;

/// <summary>
/// Wraps a state's allocator with a cap on the scripts' heap. Only running Lua code is refused past the cap
/// (there it is an ordinary "not enough memory" error a script can catch); while host code holds control an
/// allocation is never refused, because a memory error raised under a managed frame would end the process.
/// </summary>
internal sealed unsafe class LuaAllocator : IDisposable
{
    struct Budget
    {
        public nint Original;
        public void* OriginalData;
        public long Used;
        public long Limit;
        public int LuaRunning;
    }

    Budget* _budget;

    public LuaAllocator(nint L, long limit)
    {
        _budget = (Budget*)NativeMemory.AllocZeroed((nuint)sizeof(Budget));
        void* data;
        _budget->Original = lua_getallocf(L, &data);
        _budget->OriginalData = data;
        _budget->Limit = limit;
        _budget->Used = (long)lua_gc(L, LUA_GCCOUNT, 0) * 1024 + lua_gc(L, LUA_GCCOUNTB, 0);
        lua_setallocf(L, &Allocate, _budget);
    }

    /// <summary>Whether Lua code (rather than the host) is running; returns the previous value.</summary>
    public bool SetLuaRunning(bool running)
    {
        bool previous = _budget->LuaRunning != 0;
        _budget->LuaRunning = running ? 1 : 0;
        return previous;
    }

    /// <summary>The flag <see cref="SetLuaRunning"/> sets, for native code that runs Lua itself.</summary>
    public int* RunningFlag => &_budget->LuaRunning;

    /// <summary>Frees the budget; only after the state is closed.</summary>
    public void Dispose()
    {
        NativeMemory.Free(_budget);
        _budget = null;
    }

    [UnmanagedCallersOnly]
    static void* Allocate(void* data, void* block, nuint oldSize, nuint newSize)
    {
        var budget = (Budget*)data;
        if (block == null) oldSize = 0;
        long growth = (long)newSize - (long)oldSize;
        if (growth > 0 && budget->LuaRunning != 0 && budget->Used + growth > budget->Limit) return null;
        var original = (delegate* unmanaged<void*, void*, nuint, nuint, void*>)budget->Original;
        var result = original(budget->OriginalData, block, oldSize, newSize);
        if (result != null || newSize == 0) budget->Used += growth;
        return result;
    }
}
