/*
 * Opens LuaJIT once per process and answers the assembly's "luajit" imports with that handle.
 * Symbols of Lua C modules are then looked up in libraries opened on demand, after LuaJIT, since
 * they bind to its global symbols. Each public method runs EnsureLoaded first, so callers need no
 * set-up call. The handles stay open for later calls.
 */
using System.Reflection;
using System.Runtime.InteropServices;

namespace Vantoro.Lua.Native;

/// <summary>Loads LuaJIT globally (the extension modules resolve their lua_* symbols against it) and finds the modules.</summary>
internal static unsafe class NativeLibraries
{
    const int RTLD_NOW = 2;
    const int RTLD_GLOBAL = 0x100;

    static readonly string[] LuaJitNames = ["libluajit-5.1.so.2", "/usr/lib/x86_64-linux-gnu/libluajit-5.1.so.2", "libluajit-5.1.so"];
    static readonly string[] ModuleFolders =
    [
        "/usr/lib/x86_64-linux-gnu/lua/5.1", "/usr/local/lib/lua/5.1", "/usr/lib/lua/5.1", "/usr/lib64/lua/5.1",
    ];

    /// <summary>
    /// Guards s_luajit while it is being set, and s_modules.
    /// </summary>
    static readonly object Gate = new();
    static nint s_luajit;
    static readonly Dictionary<string, nint> s_modules = new();

    [DllImport("libc.so.6")] static extern nint dlopen(byte* file, int mode);
    [DllImport("libc.so.6")] static extern nint dlsym(nint handle, byte* name);
    [DllImport("libc.so.6")] static extern byte* dlerror();

    public static void EnsureLoaded()
    {
        lock (Gate)
        {
            // Also keeps the resolver registration below to one run: a second for the same
            // assembly would throw.
            if (s_luajit != 0) return;
            // Discards any pending error and binds this import before a failed dlopen needs its
            // message.
            dlerror();
            var errors = new List<string>();
            foreach (var name in LuaJitNames)
            {
                s_luajit = Open(name, RTLD_NOW | RTLD_GLOBAL, out var error);
                if (s_luajit != 0) break;
                errors.Add(error);
            }
            if (s_luajit == 0)
                throw new DllNotFoundException("LuaJIT could not be loaded: " + string.Join("; ", errors));
            NativeLibrary.SetDllImportResolver(typeof(NativeLibraries).Assembly, Resolve);
        }
    }

    /// <summary>
    /// Returning 0 for other names, such as libc.so.6, leaves them to the runtime's normal search.
    /// </summary>
    static nint Resolve(string name, Assembly assembly, DllImportSearchPath? path) => name == LuaNative.Library ? s_luajit : 0;

    public static nint LuaJitSymbol(string symbol)
    {
        EnsureLoaded();
        return NativeLibrary.GetExport(s_luajit, symbol);
    }

    /// <summary>The address of <paramref name="symbol"/> in the Lua C module <paramref name="module"/> (e.g. "cjson"), or 0 with a reason.</summary>
    public static nint FindModuleSymbol(string module, string symbol, out string error)
    {
        EnsureLoaded();
        lock (Gate)
        {
            error = "";
            // Only successful opens are cached, so a module that failed is searched for again on
            // the next call.
            if (!s_modules.TryGetValue(module, out var handle))
            {
                var tried = new List<string>();
                foreach (var folder in SearchFolders())
                {
                    var file = Path.Combine(folder, module + ".so");
                    // Absent files are not recorded: an empty list below means no folder had the
                    // file, otherwise it holds the loader's reasons.
                    if (!File.Exists(file)) continue;
                    handle = Open(file, RTLD_NOW, out var openError);
                    if (handle != 0) break;
                    tried.Add(openError);
                }
                if (handle == 0)
                {
                    error = tried.Count > 0 ? string.Join("; ", tried) : $"{module}.so not found in {string.Join(", ", SearchFolders())}";
                    return 0;
                }
                s_modules[module] = handle;
            }
            var p = Marshal.StringToCoTaskMemUTF8(symbol);
            try
            {
                var address = dlsym(handle, (byte*)p);
                if (address == 0) error = $"{symbol} not found in {module}.so";
                return address;
            }
            finally { Marshal.FreeCoTaskMem(p); }
        }
    }

    static IEnumerable<string> SearchFolders()
    {
        // Searched first, so a module beside the application wins over a system one.
        yield return AppContext.BaseDirectory;
        foreach (var folder in ModuleFolders) yield return folder;
    }

    static nint Open(string file, int mode, out string error)
    {
        var p = Marshal.StringToCoTaskMemUTF8(file);
        try
        {
            var handle = dlopen((byte*)p, mode);
            // Read straight after dlopen, as a later loader call could replace the message; the
            // file name stands in when there is none.
            error = handle == 0 ? Marshal.PtrToStringUTF8((nint)dlerror()) ?? file : "";
            return handle;
        }
        finally { Marshal.FreeCoTaskMem(p); }
    }
}
