using System.Text;
using System.Runtime.CompilerServices;
using Vantoro.Lua;

namespace Vantoro.Host.Tests.LuaApi;

/// <summary>
/// Runs the Lua conformance check (LuaScripts/conformance) inside a host's Lua state, whatever its script loader:
/// the check's modules are put into package.preload from the test script folder.
/// </summary>
public static class ConformanceScript
{
    /// <summary>The failures the check reports, one a line; <paramref name="api"/> is Lua code of a table to check instead of the script API's.</summary>
    public static IReadOnlyList<string> Run(LuaState lua, string? api = null)
    {
        var folder = Folder();
        var modules = Directory.GetFiles(folder, "*.lua").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToList();
        foreach (var module in modules)
            lua.SetValue("conformance_source_" + module, File.ReadAllText(Path.Combine(folder, module + ".lua")));
        var errors = new List<string>();
        var log = lua.Log;
        lua.Log = e => { errors.Add(e); log(e); };
        object?[]? results;
        try
        {
            results = lua.DoString(
            $$"""
            local chunks = {}
            for _, m in ipairs { {{string.Join(", ", modules.Select(m => $"'{m}'"))}} } do
              chunks[m] = assert(loadstring(_G["conformance_source_" .. m], "@conformance/" .. m .. ".lua"))
              package.preload["conformance." .. m] = chunks[m]
              _G["conformance_source_" .. m] = nil
            end
            return chunks.conformance({{WrongArguments(lua)}}, {{api ?? "nil"}})
            """, "conformance");
        }
        finally { lua.Log = log; }
        if (results is not [string text]) throw new InvalidOperationException("the conformance check did not run to its end:\n" + string.Join("\n", errors));
        return text.Length == 0 ? [] : text.Split('\n');
    }

    /// <summary>The check's scripts: copied beside the tests, or where they are kept in the source tree.</summary>
    private static string Folder([CallerFilePath] string source = "")
    {
        var copied = Path.Combine(AppContext.BaseDirectory, "LuaScripts", "conformance");
        return Directory.Exists(copied) ? copied : Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(source))!, "LuaScripts", "conformance");
    }

    /// <summary>
    /// For the wrong-argument calls, from the registry: each function's argument (after the instance) that a coroutine
    /// cannot stand for (a boolean takes any value by Lua truth, an object any value at all); a function whose overloads
    /// have no such argument is left out, so it is not called at all. "Class.F:" marks a method, called with an instance.
    /// </summary>
    private static string WrongArguments(LuaState lua)
    {
        var text = new StringBuilder("{");
        foreach (var c in lua.Registrations)
            foreach (var m in c.Members.Where(m => m.Kind is LuaMemberKind.Function or LuaMemberKind.Method))
            {
                var positions = m.Overloads.Select(o => o.Parameters is null ? 1 : FirstTyped(o.Parameters)).ToList();
                if (positions.Any(p => p == 0)) continue;
                text.Append($"[\"{c.LuaName}.{m.Name}\"]={positions.Min()},");
                if (m.Kind == LuaMemberKind.Method) text.Append($"[\"{c.LuaName}.{m.Name}:\"]=true,");
            }
        return text.Append('}').ToString();
    }

    private static int FirstTyped(IReadOnlyList<Type> parameters)
    {
        for (int i = 0; i < parameters.Count; i++)
            if (parameters[i] != typeof(object) && parameters[i] != typeof(bool) && parameters[i] != typeof(bool?)) return i + 1;
        return 0;
    }
}
