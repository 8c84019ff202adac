using Vantoro.Host.LuaApi;
using Vantoro.Lua;

namespace Vantoro.LuaApiDocs;

/// <summary>
/// The script writer's reference, read from the registry a real Lua state holds after the host's registration:
/// every class in registration order with its members, plus the callback kinds. Renders the Markdown page and the
/// Lua language-server annotation file.
/// </summary>
public sealed class LuaApiReference
{
    public const string MarkdownPath = "docs/lua-api.md";
    public const string AnnotationPath = "docs/lua-api/vantoro.lua";
    public const string Command = "bash scripts/lua-api";

    private readonly DocComments mDocs = new();

    public LuaApiReference(IReadOnlyList<LuaClassDescription> classes, IReadOnlyList<Type> callbackKinds)
    {
        Classes = classes;
        CallbackKinds = callbackKinds;
        Types = new LuaTypeNames(classes);
    }

    public IReadOnlyList<LuaClassDescription> Classes { get; }

    public IReadOnlyList<Type> CallbackKinds { get; }

    public LuaTypeNames Types { get; }

    /// <summary>Registers everything the host registers into a fresh state and reads its registry back.</summary>
    public static LuaApiReference FromLiveRegistry()
    {
        using var lua = new LuaState(new LuaFileLoader());
        HostBindings.RegisterAll(lua);
        return new LuaApiReference([.. lua.Registrations], HostDelegates.Kinds);
    }

    /// <summary>Each generated file: its path in the repository and its text.</summary>
    public IEnumerable<(string Path, string Text)> Files() =>
        [(MarkdownPath, new MarkdownReference(this).Render()), (AnnotationPath, new AnnotationReference(this).Render())];

    /// <summary>The type documented for a class: its host type, or the type a library stands for.</summary>
    public Type? DocumentedType(LuaClassDescription c) => c.HostType ?? HostBindings.FindType(c.LuaName);

    /// <summary>One line about a class: its type's summary, else what its registration block says of it.</summary>
    public string Describe(LuaClassDescription c)
    {
        if (DocumentedType(c) is { } type && mDocs.OfType(type) is { Length: > 0 } summary) return FirstSentence(summary);
        // else what the registration block says after naming the class
        foreach (var (_, text) in mDocs.WithPrefix(typeof(HostBindings).Assembly, "T:Vantoro.Host.LuaApi."))
            foreach (var form in new[] { $"Lua class \"{c.LuaName}\"", $"Lua library \"{c.LuaName}\"", $"Lua classes \"{c.LuaName}\"" })
                if (text.StartsWith(form, StringComparison.Ordinal))
                    return Capitalised(FirstSentence(text[form.Length..].TrimStart(':', ',', ' ')));
        return "";
    }

    /// <summary>One line about a member: the summary of the host member of that name, or empty.</summary>
    public string Describe(LuaClassDescription c, LuaMemberDescription m) =>
        DocumentedType(c) is { } type && mDocs.OfMember(type, m.Name) is { } summary ? FirstSentence(summary) : "";

    /// <summary>The first sentence of a summary (up to a full stop followed by a space), so each description is one line.</summary>
    private static string FirstSentence(string text)
    {
        for (int i = 0; i < text.Length - 1; i++)
            if (text[i] == '.' && text[i + 1] == ' ' && (i == 0 || !char.IsUpper(text[i - 1]) || i < 2 || text[i - 2] != ' ') && !EndsWithAbbreviation(text, i))
                return text[..(i + 1)];
        return text;
    }

    private static string Capitalised(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];

    private static bool EndsWithAbbreviation(string text, int dot) =>
        new[] { "e.g", "i.e", "etc", "vs" }.Any(a => dot >= a.Length && string.CompareOrdinal(text, dot - a.Length, a, 0, a.Length) == 0);

    /// <summary>A constant's value as Lua writes it.</summary>
    public static string LuaLiteral(object? value) => value switch
    {
        null => "nil",
        bool b => b ? "true" : "false",
        string text => "\"" + text.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"",
        IFormattable number => number.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>Parameter names of an overload: the registration's, else arg1, arg2…</summary>
    public static IReadOnlyList<string> ParameterNames(LuaSignature s) =>
        s.Parameters is null ? [] : [.. s.Parameters.Select((_, i) => s.Names is { } n && i < n.Count ? n[i] : "arg" + (i + 1))];
}
