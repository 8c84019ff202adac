/*
 * Turns template JSON into prototype object trees, and object trees back into JSON. Loading takes
 * two passes for each root: Build creates the objects and components and puts their field values
 * on a pending list, then LoadAll gives that list to TemplateValueCodec.Apply, so a reference can
 * name an object that stands later in the JSON. Saving walks each tree once through SaveObject and
 * lets TemplateValueCodec.Encode write the values. Both directions take the members of a type from
 * TemplateMembers, so a field has the same name in both. Context and pending list travel as
 * arguments, not in static state.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vantoro.Engine;

/// <summary>
/// Reads and writes template files (object templates, built-in resources, scenes): JSON described in
/// Templates/README.md. Loading gives prototypes: root objects outside every scene that never update;
/// <see cref="EngineObject.Instantiate{T}(T)"/> copies them into a scene.
/// </summary>
public static class TemplateSerializer
{
    /// <summary>
    /// SaveAll writes this number, and LoadAll accepts only this number or no "version" at all.
    /// Raising it makes files that carry the old number fail to load.
    /// </summary>
    public const int FormatVersion = 1;
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>Loads a file with one root object as a prototype; throws <see cref="TemplateLoadException"/> naming the file and field.</summary>
    public static GameObject Load(ReadOnlySpan<byte> json, string fileName, IAssetResolver? resolver)
    {
        var roots = LoadAll(json, fileName, resolver);
        if (roots.Count != 1)
        {
            // LoadAll refuses a file without roots, so two or more arrive here. The caller gets no
            // reference to them, so they are destroyed before the throw.
            foreach (var r in roots) EngineObject.DestroyImmediate(r);
            throw new TemplateLoadException($"{fileName}: a template has exactly one root object, this file has {roots.Count}");
        }
        return roots[0];
    }

    public static GameObject Load(string json, string fileName, IAssetResolver? resolver) =>
        Load(System.Text.Encoding.UTF8.GetBytes(json), fileName, resolver);

    /// <summary>Loads every root object of a file ("root" or "roots", e.g. a scene) as prototypes.</summary>
    public static IReadOnlyList<GameObject> LoadAll(ReadOnlySpan<byte> json, string fileName, IAssetResolver? resolver)
    {
        JsonDocument doc;
        try
        {
            // The document keeps its input for as long as it lives, which a span does not allow,
            // hence the copy to an array. Comments and trailing commas are accepted because people
            // edit these files by hand or not, FindAssetReferences must parse with the same
            // options to see the same files.
            doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, so an error on the first line is reported as "name:1".
            throw new TemplateLoadException($"{fileName}:{(e.LineNumber ?? 0) + 1}: not valid JSON ({e.Message})");
        }
        // The elements on the pending list read from this document, so it has to stay open until
        // the last Apply is done.
        using (doc)
        {
            var top = doc.RootElement;
            if (top.ValueKind != JsonValueKind.Object) throw new TemplateLoadException($"{fileName}: a template file is a JSON object");
            if (top.TryGetProperty("version", out var v) && (!v.TryGetInt32(out int version) || version != FormatVersion))
                throw new TemplateLoadException($"{fileName}: unsupported template version {v.GetRawText()}");
            var rootElements = new List<JsonElement>();
            // A file may hold both "root" and "roots"; the single root then comes first in the
            // result, followed by the array in its order.
            if (top.TryGetProperty("root", out var single)) rootElements.Add(single);
            if (top.TryGetProperty("roots", out var many))
            {
                if (many.ValueKind != JsonValueKind.Array) throw new TemplateLoadException($"{fileName}: \"roots\" must be an array");
                rootElements.AddRange(many.EnumerateArray());
            }
            if (rootElements.Count == 0) throw new TemplateLoadException($"{fileName}: no \"root\" object");

            var roots = new List<GameObject>();
            try
            {
                foreach (var element in rootElements)
                {
                    // A fresh list for each root, in the order Build meets the components: a
                    // parent's components before those of its children. The third value is the
                    // place text that goes in front of a field error.
                    var pending = new List<(Component Component, JsonElement Fields, string Where)>();
                    var root = Build(element, null, fileName, "", pending);
                    // The root goes on the list before its fields are applied, so that the catch
                    // below also destroys a tree whose fields fail. If Build itself throws, the
                    // root is not on the list yet and Build has destroyed it.
                    roots.Add(root);
                    // Paths in "$ref" start at this root, so a reference cannot reach an object
                    // under another root of the same file.
                    var ctx = new TemplateContext(root, fileName, resolver, AssetPaths.Get);
                    foreach (var (component, fields, where) in pending)
                    {
                        // The codec knows only the field and the problem, and reports both as
                        // InvalidDataException; file, object and component are added here.
                        try { TemplateValueCodec.Apply(component, TemplateMembers.Of(component.GetType()), fields, ctx); }
                        catch (InvalidDataException x) { throw new TemplateLoadException($"{fileName}: {where}: {x.Message}"); }
                    }
                }
            }
            catch (TemplateLoadException)
            {
                // Loading is all or nothing: one bad root also discards the roots that were
                // already complete.
                foreach (var r in roots) EngineObject.DestroyImmediate(r);
                throw;
            }
            return roots;
        }
    }

    /// <summary>
    /// Creates one object, then its components, then its children by recursion, and attaches it to
    /// the parent before reading anything else. Field values are only queued in pending, since
    /// their targets may not exist yet. The path built here serves error messages alone: it begins
    /// with the root's name, while the paths of TemplateContext leave that name out.
    /// </summary>
    private static GameObject Build(JsonElement e, Transform? parent, string file, string parentPath, List<(Component, JsonElement, string)> pending)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new TemplateLoadException($"{file}: under '{parentPath}': an object must be a JSON object");
        string name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "GameObject";
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        var go = GameObject.CreatePrototype(name);
        try
        {
            if (parent is not null) go.transform.SetParent(parent, false);
            foreach (var p in e.EnumerateObject())
            {
                switch (p.Name)
                {
                    // These names are handled outside the loop, so active, tag and layer are set
                    // before components and children are made, whatever the order in the JSON.
                    case "name": case "components": case "children": break;
                    case "active":
                        go.SetActive(p.Value.ValueKind switch
                        {
                            JsonValueKind.True => true,
                            JsonValueKind.False => false,
                            _ => throw new TemplateLoadException($"{file}: object '{path}': field 'active' must be true or false"),
                        });
                        break;
                    case "tag":
                        go.tag = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw new TemplateLoadException($"{file}: object '{path}': field 'tag' must be a string");
                        break;
                    case "layer":
                        go.layer = p.Value.TryGetInt32(out int layer) ? layer : throw new TemplateLoadException($"{file}: object '{path}': field 'layer' must be a whole number");
                        break;
                    default:
                        // A misspelt name, such as "childs", stops the load instead of being
                        // dropped silently.
                        throw new TemplateLoadException($"{file}: object '{path}': unknown field '{p.Name}'");
                }
            }
            if (e.TryGetProperty("components", out var comps))
            {
                if (comps.ValueKind != JsonValueKind.Array) throw new TemplateLoadException($"{file}: object '{path}': field 'components' must be an array");
                int index = 0;
                foreach (var c in comps.EnumerateArray()) AddComponent(go, c, file, path, index++, pending);
            }
            if (e.TryGetProperty("children", out var children))
            {
                if (children.ValueKind != JsonValueKind.Array) throw new TemplateLoadException($"{file}: object '{path}': field 'children' must be an array");
                foreach (var child in children.EnumerateArray()) Build(child, go.transform, file, path, pending);
            }
            return go;
        }
        catch (TemplateLoadException)
        {
            // A nested object already hangs below its parent, so inner calls only rethrow and the
            // outermost call destroys the tree from its root.
            if (parent is null) EngineObject.DestroyImmediate(go);
            throw;
        }
    }

    /// <summary>
    /// Adds one component and queues its fields. The entry's shape, its type name and its field
    /// names are checked before the component is created; index is the zero-based position in the
    /// "components" array and is used only in messages.
    /// </summary>
    private static void AddComponent(GameObject go, JsonElement c, string file, string path, int index, List<(Component, JsonElement, string)> pending)
    {
        string at = $"object '{path}', component #{index}";
        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            throw new TemplateLoadException($"{file}: {at}: field 'type' (a component type name) is missing");
        var name = typeName.GetString()!;
        Type? type;
        try { type = ComponentTypes.Find(name); }
        catch (AmbiguousMatchException x) { throw new TemplateLoadException($"{file}: {at}: field 'type': {x.Message}"); }
        if (type is null) throw new TemplateLoadException($"{file}: {at}: field 'type': unknown component type '{name}'");
        foreach (var p in c.EnumerateObject())
            if (p.Name is not ("type" or "fields")) throw new TemplateLoadException($"{file}: {at} ({name}): unknown field '{p.Name}'");
        Component component;
        try { component = go.AddComponent(type); }
        catch (Exception x) when (x is ArgumentException or InvalidOperationException or TargetInvocationException or MissingMethodException)
        {
            // A constructor called by reflection wraps its exception, so the inner message, when
            // there is one, tells the real cause.
            throw new TemplateLoadException($"{file}: {at}: field 'type': cannot add component '{name}' ({(x.InnerException ?? x).Message})");
        }
        if (c.TryGetProperty("fields", out var fields))
        {
            if (fields.ValueKind != JsonValueKind.Object) throw new TemplateLoadException($"{file}: {at} ({name}): field 'fields' must be an object");
            // A component without "fields" is not queued and keeps the values it was created with.
            pending.Add((component, fields, $"object '{path}', component {name}"));
        }
    }

    /// <summary>Writes an object tree as a template file; assets are named by the path they were loaded from (or by <paramref name="assetPathOf"/>).</summary>
    public static string Save(GameObject root, Func<EngineObject, string?>? assetPathOf = null) => SaveAll([root], assetPathOf);

    /// <summary>Writes several root objects (a scene) as one file.</summary>
    public static string SaveAll(IReadOnlyList<GameObject> roots, Func<EngineObject, string?>? assetPathOf = null)
    {
        var top = new JsonObject { ["version"] = FormatVersion };
        // Each root gets its own context, so a reference from one root into another is outside the
        // saved tree and makes the save throw. No resolver is needed, as only decoding looks
        // assets up.
        var encoded = roots.Select(r => SaveObject(r, new TemplateContext(r, r.name, null, assetPathOf ?? AssetPaths.Get), "")).ToList();
        if (encoded.Count == 1) top["root"] = encoded[0];
        else top["roots"] = new JsonArray(encoded.ToArray<JsonNode?>());
        return top.ToJsonString(Indented);
    }

    private static JsonObject SaveObject(GameObject go, TemplateContext ctx, string parentPath)
    {
        string path = parentPath.Length == 0 ? go.name : parentPath + "/" + go.name;
        var node = new JsonObject { ["name"] = go.name };
        // Active, tag and layer are written only when they differ from the value tested here.
        // Build leaves a missing field untouched, so these tests have to agree with what a new
        // prototype starts with.
        if (!go.activeSelf) node["active"] = false;
        if (go.tag != "Untagged") node["tag"] = go.tag;
        if (go.layer != 0) node["layer"] = go.layer;
        var comps = new JsonArray();
        foreach (var c in go.GetComponents<Component>())
        {
            var type = c.GetType();
            var fields = new JsonObject();
            foreach (var m in TemplateMembers.Of(type))
                fields[m.Name] = TemplateValueCodec.Encode(m.Get(c), m.Type, ctx, $"object '{path}', component {type.Name}, field '{m.Name}'");
            comps.Add((JsonNode)new JsonObject { ["type"] = ComponentTypes.NameOf(type), ["fields"] = fields });
        }
        node["components"] = comps;
        if (go.transform.childCount > 0)
        {
            var children = new JsonArray();
            foreach (Transform child in go.transform) children.Add((JsonNode)SaveObject(child.gameObject, ctx, path)); // the node overload: the generic one needs reflection
            node["children"] = children;
        }
        return node;
    }

    /// <summary>Every asset path a template or material file references ({"$asset": path} anywhere), in file order; none for unreadable JSON.</summary>
    public static IReadOnlyList<string> FindAssetReferences(ReadOnlySpan<byte> json)
    {
        // Parsing finishes before the walk starts, so unreadable JSON leaves this list empty
        // rather than half filled.
        var found = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            Walk(doc.RootElement, found);
        }
        catch (JsonException) { }
        return found;
    }

    /// <summary>
    /// Goes depth first and keeps repeats: {"a": {"$asset": "x"}, "b": [{"$asset": "y"}, {"$asset":
    /// "x"}]} gives x, y, x. A "$asset" whose value is not a string is walked like any other
    /// property. The parser's default depth limit of 64 bounds the recursion.
    /// </summary>
    private static void Walk(JsonElement e, List<string> into)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name == "$asset" && p.Value.ValueKind == JsonValueKind.String) into.Add(p.Value.GetString()!);
                else Walk(p.Value, into);
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
            foreach (var item in e.EnumerateArray()) Walk(item, into);
    }
}
