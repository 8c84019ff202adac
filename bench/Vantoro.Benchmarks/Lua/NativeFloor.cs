using System.Diagnostics;
using System.Runtime.InteropServices;
using Vantoro.Lua;

namespace Vantoro.Benchmarks.Lua;

/// <summary>
/// Builds Native/floor.c with the system C compiler into a temporary library and opens it in a state as the module
/// "benchfloor". The library takes its Lua symbols from the LuaJIT the binding loaded globally.
/// </summary>
static class NativeFloor
{
    public static string? Unavailable { get; private set; }

    /// <summary>Opens the floor module in <paramref name="lua"/>; false (with <see cref="Unavailable"/> saying why) without a compiler.</summary>
    public static bool Open(LuaState lua)
    {
        var compiler = new[] { "cc", "gcc", "clang" }.Select(Find).FirstOrDefault(p => p != null);
        if (compiler == null)
        {
            Unavailable = "no C compiler (cc, gcc or clang) on the PATH: the native floor rows are skipped";
            Console.WriteLine(Unavailable);
            return false;
        }
        var source = Path.Combine(AppContext.BaseDirectory, "Lua", "Native", "floor.c");
        var library = Path.Combine(Path.GetTempPath(), $"vantoro-floor-{Environment.ProcessId}.so");
        var build = Process.Start(new ProcessStartInfo(compiler, ["-O2", "-shared", "-fPIC", "-I/usr/include/luajit-2.1", "-o", library, source])
        {
            RedirectStandardError = true,
        })!;
        var errors = build.StandardError.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0) throw new InvalidOperationException($"{compiler} could not build {source}:\n{errors}");
        var handle = NativeLibrary.Load(library);
        File.Delete(library);
        if (!lua.OpenCModule("benchfloor", NativeLibrary.GetExport(handle, "luaopen_benchfloor")))
            throw new InvalidOperationException("the native floor module did not open: " + lua.LastError);
        return true;
    }

    static string? Find(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
