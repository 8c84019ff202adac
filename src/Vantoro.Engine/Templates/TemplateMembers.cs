using System.Collections.Concurrent;
using System.Reflection;

namespace Vantoro.Engine;

/// <summary>
/// Which values of a type templates save: public instance fields (not readonly, not [NonSerialized]), other
/// fields and properties marked [SerializeField], of the type and its bases below the engine's base classes;
/// for transforms also the local position, rotation and scale; for behaviours the enabled flag.
/// Members of types the template format cannot hold are left out.
/// </summary>
internal static class TemplateMembers
{
    private static readonly ConcurrentDictionary<Type, TemplateMember[]> Cache = new();
    private static readonly HashSet<Type> EngineBases = new() { typeof(object), typeof(ValueType), typeof(EngineObject), typeof(Component), typeof(Behaviour), typeof(Transform) };
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static TemplateMember[] Of(Type type) => Cache.GetOrAdd(type, Discover);

    private static TemplateMember[] Discover(Type type)
    {
        var result = new List<TemplateMember>();
        if (typeof(Transform).IsAssignableFrom(type))
            foreach (var p in new[] { nameof(Transform.localPosition), nameof(Transform.localRotation), nameof(Transform.localScale) })
                result.Add(FromProperty(typeof(Transform).GetProperty(p)!));
        if (typeof(Behaviour).IsAssignableFrom(type))
            result.Add(FromProperty(typeof(Behaviour).GetProperty(nameof(Behaviour.enabled))!));

        var chain = new List<Type>();
        for (var t = type; t is not null && !EngineBases.Contains(t); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(Declared))
            {
                bool marked = f.IsDefined(typeof(SerializeFieldAttribute));
                bool backing = f.Name.StartsWith('<');
                if (backing && !marked) continue;
                if (!(marked || (f.IsPublic && !f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute))))) continue;
                if (!TemplateValueCodec.IsSupported(f.FieldType)) continue;
                var name = backing ? f.Name[1..f.Name.IndexOf('>')] : f.Name;
                result.Add(new TemplateMember(name, f.FieldType, f.GetValue, f.SetValue));
            }
            foreach (var p in t.GetProperties(Declared))
            {
                if (!p.IsDefined(typeof(SerializeFieldAttribute)) || p.GetIndexParameters().Length > 0) continue;
                if (p.GetMethod is null || p.SetMethod is null || !TemplateValueCodec.IsSupported(p.PropertyType)) continue;
                result.Add(FromProperty(p));
            }
        }
        return result.ToArray();
    }

    private static TemplateMember FromProperty(PropertyInfo p) => new(p.Name, p.PropertyType, o => p.GetValue(o), (o, v) => p.SetValue(o, v));
}
