/*
 * Converts single field values between .NET objects and JSON, guided by the declared type of the
 * field. TemplateMembers asks IsSupported which members to keep; Encode and Decode then handle
 * those types, calling themselves for list elements and for the members of plain objects. Apply
 * fills an existing object from a JSON object and serves both components and nested plain objects.
 * Tree references go through the paths of TemplateContext, and assets through its resolver or path
 * function. Decoding reports bad input as InvalidDataException, and each level puts its index or
 * field name in front of the message.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vantoro.Engine;

/// <summary>
/// Field values in templates: numbers, strings, bools, enums (by name), vectors, quaternions, colours and
/// rectangles (number arrays), arrays and lists, plain [Serializable] objects (JSON objects), references to
/// objects and components of the same tree ({"$ref": path, "$component": type}) and to assets ({"$asset": path}).
/// </summary>
internal static class TemplateValueCodec
{
    /// <summary>
    /// Serves both as the list of supported number-array types and as the exact array length Decode
    /// demands. A new entry also needs a case in Encode and an arm in DecodeVector, whose last arm
    /// builds a Rect for whatever is left.
    /// </summary>
    private static readonly Dictionary<Type, int> VectorSizes = new()
    {
        [typeof(Vector2)] = 2, [typeof(Vector3)] = 3, [typeof(Vector4)] = 4, [typeof(Quaternion)] = 4, [typeof(Color)] = 4, [typeof(Rect)] = 4,
    };

    public static bool IsSupported(Type t) => IsSupported(t, 0);

    private static bool IsSupported(Type t, int depth)
    {
        // Each array, list or nullable layer adds one level, so eight layers around an int still
        // pass and a ninth is refused. Members of a plain object are not looked at here;
        // TemplateMembers filters them when that type's turn comes.
        if (depth > 8) return false;
        if (t.IsPrimitive && t != typeof(IntPtr) && t != typeof(UIntPtr)) return true;
        if (t == typeof(string) || t == typeof(decimal) || t.IsEnum || VectorSizes.ContainsKey(t)) return true;
        if (typeof(EngineObject).IsAssignableFrom(t)) return true;
        if (Nullable.GetUnderlyingType(t) is { } inner) return IsSupported(inner, depth + 1);
        if (ElementType(t) is { } element) return IsSupported(element, depth + 1);
        // Decode creates plain objects itself, so a type that cannot be instantiated is refused.
        // Engine types were accepted above even when abstract, because they are looked up and not
        // created.
        if (typeof(Delegate).IsAssignableFrom(t) || t.IsAbstract || t.IsInterface || t.IsPointer || t.IsGenericTypeDefinition) return false;
        // Structs need no constructor check, as a default value can be created for them; a class
        // needs a public parameterless one.
        return t.IsDefined(typeof(SerializableAttribute)) && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null);
    }

    /// <summary>
    /// The element type of a one-dimensional array or of exactly List&lt;T&gt;, otherwise null. A
    /// class derived from List&lt;T&gt; does not count, and int[,] gives null and ends up
    /// unsupported.
    /// </summary>
    private static Type? ElementType(Type t)
    {
        if (t.IsArray) return t.GetArrayRank() == 1 ? t.GetElementType() : null;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    // ---- encoding ----

    public static JsonNode? Encode(object? value, Type type, TemplateContext ctx, string where)
    {
        // Covers null references and empty nullables alike; both become a JSON null.
        if (value is null) return null;
        switch (value)
        {
            case string s: return JsonValue.Create(s);
            case bool b: return JsonValue.Create(b);
            // Combined flags come out as "A, B", a form that Enum.TryParse reads back.
            case Enum e: return JsonValue.Create(e.ToString());
            case char c: return JsonValue.Create(c.ToString());
            case Vector2 v: return Numbers(v.X, v.Y);
            case Vector3 v: return Numbers(v.X, v.Y, v.Z);
            case Vector4 v: return Numbers(v.X, v.Y, v.Z, v.W);
            case Quaternion q: return Numbers(q.X, q.Y, q.Z, q.W);
            case Color c: return Numbers(c.r, c.g, c.b, c.a);
            case Rect r: return Numbers(r.x, r.y, r.width, r.height);
            // GameObject and Component have to be matched before the general EngineObject case,
            // which would otherwise treat them as assets.
            case GameObject go: return new JsonObject { ["$ref"] = ctx.PathOf(go) ?? throw Outside(go, where) };
            case Component comp: return EncodeComponentRef(comp, ctx, where);
            case EngineObject asset:
                // A destroyed asset is saved as an empty reference, whereas a destroyed component
                // makes the save throw.
                if (asset.IsDestroyed) return null;
                return new JsonObject { ["$asset"] = ctx.AssetPathOf(asset) ?? throw new InvalidOperationException($"{where}: asset '{asset.name}' ({asset.GetType().Name}) has no asset path") };
        }
        // Boxing drops the nullable wrapper: an int? holding 5 arrives as a plain int, so no case
        // for nullables is needed.
        var t = value.GetType();
        if (t.IsPrimitive || t == typeof(decimal)) return JsonValue.Create(Convert.ToDouble(value, CultureInfo.InvariantCulture));
        // The element type comes from the declared type and is passed down, so the items of a
        // nested list are treated as lists in turn. The place text grows with each step, as in
        // "field 'path'[2]".
        if (value is IList list && ElementType(type) is { } element)
        {
            var array = new JsonArray();
            for (int i = 0; i < list.Count; i++) array.Add(Encode(list[i], element, ctx, $"{where}[{i}]"));
            return array;
        }
        var obj = new JsonObject();
        foreach (var m in TemplateMembers.Of(t)) obj[m.Name] = Encode(m.Get(value), m.Type, ctx, $"{where}.{m.Name}");
        return obj;
    }

    private static JsonArray Numbers(params float[] values)
    {
        var array = new JsonArray();
        foreach (var v in values) array.Add((JsonNode)JsonValue.Create(v)); // the node overload: the generic one needs reflection
        return array;
    }

    /// <summary>
    /// Names a component by its object's path and its type. "$index" tells apart several components
    /// of exactly the same type on one object: the first is written without it and the second gets
    /// 1. DecodeReference reads a missing index as 0.
    /// </summary>
    private static JsonObject EncodeComponentRef(Component comp, TemplateContext ctx, string where)
    {
        if (comp.IsDestroyed) throw new InvalidOperationException($"{where}: references a destroyed component");
        var node = new JsonObject
        {
            ["$ref"] = ctx.PathOf(comp.gameObject) ?? throw Outside(comp.gameObject, where),
            ["$component"] = ComponentTypes.NameOf(comp.GetType()),
        };
        var same = comp.gameObject.GetComponents<Component>().Where(c => c.GetType() == comp.GetType()).ToList();
        int index = same.IndexOf(comp);
        if (index > 0) node["$index"] = index;
        return node;
    }

    private static InvalidOperationException Outside(GameObject go, string where) =>
        new($"{where}: references the object '{go.name}', which is outside the saved tree");

    // ---- decoding ----

    /// <summary>Decodes a value of <paramref name="type"/>; throws <see cref="InvalidDataException"/> saying what is wrong (the caller adds file and field).</summary>
    public static object? Decode(JsonElement e, Type type, TemplateContext ctx)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            // Null is valid for reference types and nullables only; an int field rejects it
            // instead of turning into 0.
            if (type.IsValueType && Nullable.GetUnderlyingType(type) is null) throw new InvalidDataException($"null is not a {type.Name}");
            return null;
        }
        // Null is dealt with by now, so the rest can work with the inner type; reflection accepts
        // a boxed int for an int? member.
        if (Nullable.GetUnderlyingType(type) is { } inner) type = inner;
        if (type == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Expected("a string", e);
        if (type == typeof(bool)) return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Expected("true or false", e);
        if (type == typeof(char))
            return e.ValueKind == JsonValueKind.String && e.GetString()!.Length == 1 ? e.GetString()![0] : throw Expected("a one-character string", e);
        if (type.IsEnum)
        {
            // TryParse also takes digits, so "7" parses even if no name has that value; IsDefined
            // rejects it then. Types marked [Flags] skip that check, because a combination such as
            // "A, B" need not have a name of its own.
            if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: false, out var parsed) && parsed is not null
                && (Enum.IsDefined(type, parsed) || type.IsDefined(typeof(FlagsAttribute))))
                return parsed;
            throw new InvalidDataException($"'{e}' is not a value of {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
        }
        // Has to follow the bool and char cases, since both are primitive types too and are not
        // stored as numbers.
        if (type.IsPrimitive || type == typeof(decimal)) return DecodeNumber(e, type);
        if (VectorSizes.TryGetValue(type, out int size)) return DecodeVector(e, type, size);
        if (typeof(EngineObject).IsAssignableFrom(type)) return DecodeReference(e, type, ctx);
        if (ElementType(type) is { } element)
        {
            if (e.ValueKind != JsonValueKind.Array) throw Expected("an array", e);
            var items = new List<object?>();
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                // The index is added on the way out. For a float[] field named points with [1, 2,
                // null], the message becomes "field 'points': [2]: null is not a Single".
                try { items.Add(Decode(item, element, ctx)); }
                catch (InvalidDataException x) { throw new InvalidDataException($"[{i}]: {x.Message}"); }
                i++;
            }
            if (type.IsArray)
            {
                // An array cannot grow, so it is created only after the items have been decoded
                // and counted.
                var array = Array.CreateInstance(element, items.Count);
                for (int k = 0; k < items.Count; k++) array.SetValue(items[k], k);
                return array;
            }
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items) list.Add(item);
            return list;
        }
        if (e.ValueKind != JsonValueKind.Object) throw Expected("an object", e);
        // Holding the result as object keeps a struct in one box, which the setters change in
        // place. Members missing from the JSON keep the values they have after construction.
        var result = Activator.CreateInstance(type)!;
        Apply(result, TemplateMembers.Of(type), e, ctx);
        return result;
    }

    /// <summary>Sets the members named in a JSON object; an unknown name is an error.</summary>
    public static void Apply(object target, TemplateMember[] members, JsonElement fields, TemplateContext ctx)
    {
        // Members are set in JSON order, and a repeated name is set twice, so the last one wins. A
        // failure leaves the earlier members already set; LoadAll then discards the whole tree.
        foreach (var p in fields.EnumerateObject())
        {
            var member = members.FirstOrDefault(m => m.Name == p.Name)
                         ?? throw new InvalidDataException($"field '{p.Name}': {target.GetType().Name} has no saved field of that name");
            object? value;
            try { value = Decode(p.Value, member.Type, ctx); }
            catch (InvalidDataException x) { throw new InvalidDataException($"field '{p.Name}': {x.Message}"); }
            try { member.Set(target, value); }
            catch (Exception x) when (x is ArgumentException or TargetInvocationException or InvalidOperationException)
            {
                // A property setter that throws is wrapped by reflection, so the inner message is
                // the useful one.
                throw new InvalidDataException($"field '{p.Name}': cannot set it ({(x.InnerException ?? x).Message})");
            }
        }
    }

    private static object DecodeNumber(JsonElement e, Type type)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Expected("a number", e);
        try
        {
            if (type == typeof(float)) return e.GetSingle();
            if (type == typeof(double)) return e.GetDouble();
            if (type == typeof(decimal)) return e.GetDecimal();
            // Integer types are read as long first, so 1.5 is refused. A ulong above the range of
            // long needs its own attempt.
            if (!e.TryGetInt64(out long whole))
            {
                if (type == typeof(ulong) && e.TryGetUInt64(out ulong big)) return big;
                throw new InvalidDataException($"{e.GetRawText()} is not a whole number");
            }
            // ChangeType checks the range: 300 for a byte overflows and is reported as "300 does
            // not fit a Byte", and so is -1 for a ulong.
            return Convert.ChangeType(whole, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw new InvalidDataException($"{e.GetRawText()} does not fit a {type.Name}");
        }
    }

    private static object DecodeVector(JsonElement e, Type type, int size)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != size || e.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
            throw Expected($"an array of {size} numbers", e);
        // Reads the numbers in the order Encode writes them: x, y, z, w for a quaternion, r, g, b,
        // a for a colour, and x, y, width, height for a rectangle.
        var v = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        return type switch
        {
            _ when type == typeof(Vector2) => new Vector2(v[0], v[1]),
            _ when type == typeof(Vector3) => new Vector3(v[0], v[1], v[2]),
            _ when type == typeof(Vector4) => new Vector4(v[0], v[1], v[2], v[3]),
            _ when type == typeof(Quaternion) => new Quaternion(v[0], v[1], v[2], v[3]),
            _ when type == typeof(Color) => new Color(v[0], v[1], v[2], v[3]),
            _ => new Rect(v[0], v[1], v[2], v[3]),
        };
    }

    /// <summary>
    /// Resolves a "$asset" or "$ref" object to an instance that fits the field's type, or throws.
    /// If both keys are present, "$asset" decides and "$ref" is not read.
    /// </summary>
    private static EngineObject DecodeReference(JsonElement e, Type type, TemplateContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Expected("a reference ({\"$ref\": path} or {\"$asset\": path})", e);
        if (e.TryGetProperty("$asset", out var assetPath))
        {
            if (assetPath.ValueKind != JsonValueKind.String) throw Expected("an asset path string", assetPath);
            var path = assetPath.GetString()!;
            if (ctx.Resolver is null) throw new InvalidDataException($"asset '{path}' cannot be resolved: no asset resolver was given");
            var asset = ctx.Resolver.ResolveAsset(path, type);
            // The resolver's answer is checked against the field type as well, so an asset of
            // another kind is reported as not found.
            return asset is not null && type.IsInstanceOfType(asset) ? asset : throw new InvalidDataException($"asset '{path}' ({type.Name}) not found");
        }
        if (!e.TryGetProperty("$ref", out var refPath) || refPath.ValueKind != JsonValueKind.String)
            throw Expected("a reference ({\"$ref\": path} or {\"$asset\": path})", e);
        var go = ctx.Find(refPath.GetString()!);
        bool namesComponent = e.TryGetProperty("$component", out var typeName);
        // Without "$component", a GameObject or EngineObject field takes the object itself. Any
        // other field type is used as the component type to look for, so {"$ref": "Body"} in a
        // Transform field gives the Transform of Body.
        if (!namesComponent && (type == typeof(GameObject) || type == typeof(EngineObject))) return go;
        Type componentType = type;
        if (namesComponent)
        {
            componentType = (typeName.ValueKind == JsonValueKind.String ? FindType(typeName.GetString()!) : null)
                            ?? throw new InvalidDataException($"unknown component type '{typeName}' in reference");
        }
        // Stops a "$ref" in a field of an asset type, which no component on the object could fill.
        if (!typeof(Component).IsAssignableFrom(componentType)) throw new InvalidDataException($"a reference to '{refPath.GetString()}' cannot be a {type.Name}");
        int index = e.TryGetProperty("$index", out var idx) && idx.TryGetInt32(out int k) ? k : 0;
        // An index past the last match gives null here, which ends in the error below.
        var found = go.GetComponents<Component>().Where(componentType.IsInstanceOfType).ElementAtOrDefault(index);
        if (found is null || !type.IsInstanceOfType(found))
            throw new InvalidDataException($"object '{refPath.GetString()}' has no {componentType.Name} component{(index > 0 ? $" #{index}" : "")}");
        return found;
    }

    /// <summary>
    /// Turns an ambiguous type name into InvalidDataException, so that Apply can add the field name
    /// as it does for other bad input. An unknown name gives null, and the caller reports it.
    /// </summary>
    private static Type? FindType(string name)
    {
        try { return ComponentTypes.Find(name); }
        catch (AmbiguousMatchException x) { throw new InvalidDataException(x.Message); }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can use it in a throw
    /// expression. Strings are shown in quotes and other values as raw JSON, as in: expected a
    /// number, got "fast".
    /// </summary>
    private static InvalidDataException Expected(string what, JsonElement got) =>
        new($"expected {what}, got {(got.ValueKind == JsonValueKind.String ? "\"" + got.GetString() + "\"" : got.GetRawText())}");
}
