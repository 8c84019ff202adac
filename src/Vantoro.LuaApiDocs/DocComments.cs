using System.Reflection;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Vantoro.LuaApiDocs;

/// <summary>The summaries of the C# documentation comments of the assemblies the registry names, one line each.</summary>
public sealed partial class DocComments
{
    private readonly Dictionary<string, string> mSummaries = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> mRead = [];

    /// <summary>The one-line summary of a type, or null.</summary>
    public string? OfType(Type type) => Find("T:" + IdOf(type), type.Assembly);

    /// <summary>The one-line summary of the member of that name on <paramref name="type"/> or its bases, or null.</summary>
    public string? OfMember(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var prefix in new[] { "P:", "F:", "M:", "E:" })
            {
                var id = prefix + IdOf(t) + "." + (name == "New" && prefix == "M:" ? "#ctor" : name);
                if (Find(id, t.Assembly) is { } exact) return exact;
                if (prefix == "M:" && FindPrefix(id + "(", t.Assembly) is { } overload) return overload;
            }
        return null;
    }

    /// <summary>Summaries whose documented id starts with <paramref name="prefix"/> (e.g. every binding class).</summary>
    public IEnumerable<(string Id, string Summary)> WithPrefix(Assembly assembly, string prefix)
    {
        Load(assembly);
        return mSummaries.Where(s => s.Key.StartsWith(prefix, StringComparison.Ordinal)).Select(s => (s.Key, s.Value)).OrderBy(s => s.Key, StringComparer.Ordinal);
    }

    private string? Find(string id, Assembly assembly)
    {
        Load(assembly);
        return mSummaries.GetValueOrDefault(id);
    }

    private string? FindPrefix(string prefix, Assembly assembly)
    {
        Load(assembly);
        return mSummaries.Where(s => s.Key.StartsWith(prefix, StringComparison.Ordinal)).OrderBy(s => s.Key, StringComparer.Ordinal).Select(s => s.Value).FirstOrDefault();
    }

    private void Load(Assembly assembly)
    {
        if (!mRead.Add(assembly) || string.IsNullOrEmpty(assembly.Location)) return;
        var file = Path.ChangeExtension(assembly.Location, ".xml");
        if (!File.Exists(file)) return;
        foreach (var member in XDocument.Load(file).Descendants("member"))
            if (member.Attribute("name")?.Value is { } id && member.Element("summary") is { } summary)
                mSummaries[id] = OneLine(summary);
    }

    private static string IdOf(Type type)
    {
        var name = (type.IsGenericType ? type.GetGenericTypeDefinition() : type).FullName ?? type.Name;
        return name.Replace('+', '.');
    }

    /// <summary>The summary's text with references reduced to their names, on one line.</summary>
    private static string OneLine(XElement summary)
    {
        var text = string.Concat(summary.Nodes().Select(Text));
        return Spaces().Replace(text, " ").Trim();
    }

    private static string Text(XNode node) => node switch
    {
        XText t => t.Value,
        XElement { Name.LocalName: "see" or "seealso" } e when e.Attribute("cref")?.Value is { } cref => ShortName(cref),
        XElement { Name.LocalName: "see" } e when e.Attribute("langword")?.Value is { } word => word,
        XElement { Name.LocalName: "paramref" or "typeparamref" } e => e.Attribute("name")?.Value ?? "",
        XElement e => string.Concat(e.Nodes().Select(Text)),
        _ => "",
    };

    private static string ShortName(string cref)
    {
        var name = cref.Contains(':') ? cref[(cref.IndexOf(':') + 1)..] : cref;
        int paren = name.IndexOf('(');
        if (paren >= 0) name = name[..paren];
        var parts = name.Split('.');
        return parts.Length >= 2 && char.IsUpper(parts[^2][0]) && cref.StartsWith("T:", StringComparison.Ordinal) is false
            ? parts[^2] + "." + parts[^1]
            : parts[^1];
    }

    [GeneratedRegex(@"\s+")]
    private static partial Regex Spaces();
}
