using System.Reflection;

namespace Vantoro.Sproto;

/// <summary>The Lua modules shipped with the core, for a Lua host to preload: "sproto" and "sprotoparser".</summary>
public static class SprotoLuaScripts
{
    public static readonly IReadOnlyList<string> ModuleNames = ["sproto", "sprotoparser"];

    /// <summary>The source text of one module; a <see cref="SprotoException"/> for another name.</summary>
    public static string Source(string module)
    {
        if (!ModuleNames.Contains(module)) throw new SprotoException($"no Lua module '{module}' ships with sproto");
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream($"lua/{module}.lua")!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
