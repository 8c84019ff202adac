/*
 * Binds a handful of GL functions to a private library name, which a resolver maps to the
 * platform's own GL library when an import is first bound. RaylibRenderer flushes raylib's batch
 * before changing state here, because queued triangles are drawn with whatever state is current at
 * the flush.
 */
using System.Reflection;
using System.Runtime.InteropServices;

namespace Vantoro.Engine.Raylib;

/// <summary>
/// The few OpenGL 1.0 calls that drive the stencil buffer, which raylib's rlgl does not wrap. They are exported by
/// the system's GL library itself (no extension loading), and act on the context raylib made current.
/// </summary>
internal static partial class GlStencil
{
    private const string Library = "vantoro-gl";

    public const int StencilTest = 0x0B90, StencilBufferBit = 0x0400;
    public const int Always = 0x0207, Equal = 0x0202;
    public const int Keep = 0x1E00, Incr = 0x1E02, Decr = 0x1E03;

    /// <summary>
    /// Runs before the first call to a member, so the resolver is in place before any import binds;
    /// an assembly accepts only one resolver, and a second registration throws.
    /// </summary>
    static GlStencil() => NativeLibrary.SetDllImportResolver(typeof(GlStencil).Assembly, Resolve);

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        // Zero hands other library names back to the runtime's default lookup.
        if (name != Library) return IntPtr.Zero;
        string file = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return NativeLibrary.TryLoad(file, out var handle) ? handle : IntPtr.Zero;
    }

    [LibraryImport(Library, EntryPoint = "glEnable")] public static partial void Enable(int cap);
    [LibraryImport(Library, EntryPoint = "glDisable")] public static partial void Disable(int cap);
    /// <summary>
    /// For a push to level 2 the renderer passes reference 1: pixels holding 1 pass, and Incr makes
    /// them 2.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "glStencilFunc")] public static partial void Func(int func, int reference, uint mask);
    [LibraryImport(Library, EntryPoint = "glStencilOp")] public static partial void Op(int fail, int depthFail, int pass);
    [LibraryImport(Library, EntryPoint = "glStencilMask")] public static partial void Mask(uint mask);
    /// <summary>
    /// GLboolean is one byte, hence U1.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "glColorMask")] public static partial void ColorMask([MarshalAs(UnmanagedType.U1)] bool r, [MarshalAs(UnmanagedType.U1)] bool g, [MarshalAs(UnmanagedType.U1)] bool b, [MarshalAs(UnmanagedType.U1)] bool a);
    [LibraryImport(Library, EntryPoint = "glClearStencil")] public static partial void ClearValue(int s);
    [LibraryImport(Library, EntryPoint = "glClear")] public static partial void Clear(int mask);
}
