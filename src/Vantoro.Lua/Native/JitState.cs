using System.Runtime.InteropServices;

namespace Vantoro.Lua.Native;

/// <summary>
/// Two facts of LuaJIT's global state the compiled calls need, where the C API offers neither: which Lua thread is
/// running, and whether compiled code is running (LuaJIT keeps the base of the running trace's frame, null outside
/// one). A C function called through the FFI may call back into Lua only from the interpreter; from a trace it must not.
/// Their place in memory is not part of any header, so it is found once per process by watching the state while
/// an FFI probe is called from the interpreter on the main thread, from the interpreter in a coroutine and from a
/// compiled loop; unless exactly one place behaves as expected, <see cref="Known"/> stays false and the layer makes
/// no compiled calls at all.
/// </summary>
internal static unsafe class JitState
{
    // The global state's address sits in every lua_State after its GC header and two bytes (64-bit references).
    const int GlobalOffset = 16;
    const int Words = 256;

    static readonly object Gate = new();
    static bool s_probed;
    static int s_runningOffset, s_traceOffset;
    static nint s_probeGlobal;
    static readonly nint[][] s_snapshots = [new nint[Words], new nint[Words], new nint[Words]];

    /// <summary>Whether the probe found both places; without them no compiled call is made.</summary>
    public static bool Known { get; private set; }

    public static nint GlobalOf(nint L) => *(nint*)(L + GlobalOffset);

    /// <summary>The Lua thread that is running (the coroutine a compiled call came from, for one).</summary>
    public static nint Running(nint global) => *(nint*)(global + s_runningOffset);

    /// <summary>Whether compiled code is running: nothing may then enter Lua until the C function it called returns.</summary>
    public static bool InTrace(nint global) => *(nint*)(global + s_traceOffset) != 0;

    /// <summary>Runs the probe in the state unless a state already did; <paramref name="probe"/> calls the entry as described above.</summary>
    public static void Probe(nint mainThread, Action<nint> probe)
    {
        lock (Gate)
        {
            if (s_probed) return;
            s_probed = true;
            nint global = GlobalOf(mainThread);
            // The main thread and the global state are allocated as one block, the thread first.
            if (global - mainThread is < 32 or > 1024) return;
            s_probeGlobal = global;
            foreach (var s in s_snapshots) Array.Clear(s);
            probe((nint)(delegate* unmanaged<int, void>)&Snapshot);
            s_probeGlobal = 0;
            int found = -1;
            for (int k = 1; k < Words; k++)
            {
                nint inCoroutine = s_snapshots[1][k - 1];
                bool matches = s_snapshots[0][k - 1] == mainThread && s_snapshots[2][k - 1] == mainThread
                    && inCoroutine != mainThread && inCoroutine != 0 && GlobalOf(inCoroutine) == global
                    && s_snapshots[0][k] == 0 && s_snapshots[1][k] == 0 && s_snapshots[2][k] != 0;
                if (!matches) continue;
                if (found >= 0) return;
                found = k;
            }
            if (found < 0) return;
            s_runningOffset = (found - 1) * sizeof(nint);
            s_traceOffset = found * sizeof(nint);
            Known = true;
        }
    }

    [UnmanagedCallersOnly]
    static void Snapshot(int stage)
    {
        if (s_probeGlobal == 0 || (uint)stage >= (uint)s_snapshots.Length) return;
        var into = s_snapshots[stage];
        for (int k = 0; k < Words; k++) into[k] = ((nint*)s_probeGlobal)[k];
    }
}
