using System.Collections;
using Vantoro.Lua;

namespace Vantoro.LuaApiDocs;

/// <summary>
/// How a host type looks to a script, in the Lua language server's type syntax: numbers, strings, the engine value
/// tables, sequences, functions, and registered classes by their Lua name (an unregistered type by its nearest
/// registered base class).
/// </summary>
public sealed class LuaTypeNames
{
    private static readonly string[] ValueTables = ["Vector2", "Vector3", "Vector4", "Quaternion", "Color", "Rect"];

    private readonly Dictionary<Type, string> mClasses = new();

    public LuaTypeNames(IEnumerable<LuaClassDescription> classes)
    {
        foreach (var c in classes)
            if (c.HostType != null) mClasses.TryAdd(c.HostType, c.LuaName);
    }

    /// <summary>The Lua name of the class a host object of <paramref name="type"/> shows as, or null.</summary>
    public string? ClassOf(Type type)
    {
        for (var t = type; t != null; t = t.BaseType)
            if (mClasses.TryGetValue(t, out var name)) return name;
        return null;
    }

    public string Of(Type? type)
    {
        if (type == null || type == typeof(void)) return "nil";
        if (Nullable.GetUnderlyingType(type) is { } inner) return Of(inner) + "?";
        if (type == typeof(bool)) return "boolean";
        if (type == typeof(string) || type == typeof(char) || type == typeof(byte[])) return "string";
        if (type.IsEnum || type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) ||
            type == typeof(sbyte) || type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort)) return "integer";
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal)) return "number";
        if (type == typeof(object)) return "any";
        if (type == typeof(LuaFunction)) return "function";
        if (type == typeof(LuaTable)) return "table";
        if (Array.IndexOf(ValueTables, type.Name) >= 0 && (type.Namespace == "System.Numerics" || type.Namespace == "Vantoro.Engine")) return type.Name;
        if (typeof(Delegate).IsAssignableFrom(type)) return Function(type);
        if (ClassOf(type) is { } registered) return registered;
        if (type.IsArray) return Of(type.GetElementType()) + "[]";
        if (type.IsGenericType && type.GetGenericArguments() is { Length: 2 } pair && typeof(IDictionary).IsAssignableFrom(type))
            return $"table<{Of(pair[0])}, {Of(pair[1])}>";
        if (type.IsGenericType && type.GetGenericArguments() is { Length: 1 } item && typeof(IEnumerable).IsAssignableFrom(type))
            return Of(item[0]) + "[]";
        return "userdata";
    }

    /// <summary>A delegate type as a Lua function type: <c>fun(a: integer): boolean</c>.</summary>
    public string Function(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke");
        if (invoke == null) return "function";
        var parameters = string.Join(", ", invoke.GetParameters().Select(p => $"{p.Name}: {Of(p.ParameterType)}"));
        return invoke.ReturnType == typeof(void) ? $"fun({parameters})" : $"fun({parameters}): {Of(invoke.ReturnType)}";
    }
}
