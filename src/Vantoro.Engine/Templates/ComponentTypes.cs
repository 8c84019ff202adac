using System.Reflection;

namespace Vantoro.Engine;

/// <summary>
/// The component types templates can name: those of the registered assemblies (the engine's is always there;
/// the host registers its own). A type is named by its full name, or by its short name when that is unique.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly List<Assembly> Assemblies = new() { typeof(ComponentTypes).Assembly };
    private static Dictionary<string, Type>? _byFullName;
    private static Dictionary<string, List<Type>>? _byShortName;

    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            if (Assemblies.Contains(assembly)) return;
            Assemblies.Add(assembly);
            _byFullName = null;
            _byShortName = null;
        }
    }

    /// <summary>The concrete component type of that full or unique short name; null when there is none; throws <see cref="AmbiguousMatchException"/> for a short name several types share.</summary>
    public static Type? Find(string name)
    {
        lock (Gate)
        {
            if (_byFullName is null || _byShortName is null) Index();
            if (_byFullName!.TryGetValue(name, out var type)) return type;
            if (!_byShortName!.TryGetValue(name, out var list)) return null;
            if (list.Count > 1) throw new AmbiguousMatchException($"component type name '{name}' is ambiguous ({string.Join(", ", list.Select(t => t.FullName))}); use the full name");
            return list[0];
        }
    }

    private static void Index()
    {
        _byFullName = new Dictionary<string, Type>(StringComparer.Ordinal);
        _byShortName = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var asm in Assemblies)
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.OfType<Type>().ToArray(); }
            foreach (var t in types)
            {
                if (t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t) || t.FullName is null) continue;
                _byFullName[t.FullName.Replace('+', '.')] = t;
                if (!_byShortName.TryGetValue(t.Name, out var list)) _byShortName[t.Name] = list = new List<Type>();
                list.Add(t);
            }
        }
    }

    /// <summary>The name templates store for a type.</summary>
    public static string NameOf(Type type) => (type.FullName ?? type.Name).Replace('+', '.');
}
