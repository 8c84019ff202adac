using System.Reflection;

namespace Vantoro.Lua;

/// <summary>
/// Lua scripts shipped as embedded resources named "lua/&lt;path&gt;", served to every state after its loader.
/// The layer's own assembly is always registered; other assemblies (e.g. the sproto scripts) register themselves.
/// </summary>
public static class LuaScriptResources
{
    const string Prefix = "lua/";
    static readonly object Gate = new();
    static readonly Dictionary<string, (Assembly Assembly, string Resource)> Scripts = new(StringComparer.Ordinal);
    static readonly HashSet<Assembly> Registered = [];

    static LuaScriptResources() => Register(typeof(LuaScriptResources).Assembly);

    /// <summary>Makes the "lua/..." resources of <paramref name="assembly"/> available to require and dofile in any state.</summary>
    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            if (!Registered.Add(assembly)) return;
            foreach (var resource in assembly.GetManifestResourceNames())
                if (resource.StartsWith(Prefix, StringComparison.Ordinal))
                    Scripts[resource[Prefix.Length..].Replace('\\', '/')] = (assembly, resource);
        }
    }

    public static byte[]? Find(string fileName)
    {
        (Assembly Assembly, string Resource) entry;
        lock (Gate)
            if (!Scripts.TryGetValue(fileName, out entry)) return null;
        using var stream = entry.Assembly.GetManifestResourceStream(entry.Resource);
        if (stream == null) return null;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
