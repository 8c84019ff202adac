namespace Vantoro.Lua.Registration;

/// <summary>Which Lua class a host type shows as: its own registration or that of its nearest registered base class.</summary>
internal sealed class ClassRegistry
{
    readonly Dictionary<Type, ClassInfo> _registered = new();
    readonly Dictionary<Type, ClassInfo?> _nearest = new();

    /// <summary>Metatable for objects of no registered class: identity, tostring and release only.</summary>
    public int DefaultMetatableRef { get; set; }

    public void Add(ClassInfo info)
    {
        _registered[info.Type] = info;
        _nearest.Clear();
    }

    public ClassInfo? Find(Type type) => _registered.GetValueOrDefault(type);

    public ClassInfo? Nearest(Type type)
    {
        if (_nearest.TryGetValue(type, out var info)) return info;
        for (var t = type; t != null && info == null; t = t.BaseType) info = _registered.GetValueOrDefault(t);
        _nearest[type] = info;
        return info;
    }

    public int MetatableRefFor(Type type) => Nearest(type)?.MetatableRef ?? DefaultMetatableRef;

    public string LuaNameOf(Type type) => Find(type)?.LuaName ?? type.Name;
}
