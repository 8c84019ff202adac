using System.Runtime.InteropServices;
using Vantoro.Engine;

namespace Vantoro.Desktop;

/// <summary>
/// Hands memory nobody uses back to the system while the game runs: the managed heap's free regions (a full
/// collection that also compacts and decommits; the collector otherwise keeps them committed for later
/// allocations) and the C heap's free pages (what the GL driver, the image decoder and the window library freed,
/// which the C allocator keeps for reuse). Done on the frame after each scene load and then every
/// <see cref="IntervalFrames"/> frames (half a minute at 60 frames a second); with the sample game's heap a trim
/// takes 5–20 ms, about one frame.
/// </summary>
public static partial class MemoryTrim
{
    public const int IntervalFrames = 1800;

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>Trims on the frame after each scene load and every <see cref="IntervalFrames"/> frames after it; <paramref name="trim"/> replaces the trim itself (tests).</summary>
    public static void WhileRunning(Engine.Engine engine, Action? trim = null)
    {
        trim ??= Now;
        var frames = 0;
        var due = true;
        SceneManager.sceneLoaded += (_, _) => due = true;
        engine.AddHook(FramePhase.FrameEnd, () =>
        {
            if (!due && ++frames < IntervalFrames) return;
            due = false;
            frames = 0;
            trim();
        }, 0, "memory: trim");
    }

    /// <summary>Collects, compacts and decommits the managed heap, then trims the C heap (on Linux).</summary>
    public static void Now()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (OperatingSystem.IsLinux()) MallocTrim(0);
    }
}
