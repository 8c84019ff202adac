/*
 * Builds a linked schema from its binary form and offers lookup, encoding and decoding by name or
 * tag. Text goes through the parser first and then takes the same loading path, so both sources
 * meet the same checks. Loading runs in a fixed order: create all types by name, give them their
 * fields, resolve main indexes, then load protocols. Each step needs the one before it, since
 * references are indexes into the type array and a main index is a tag in another type's fields.
 * Problems found by these checks are reported as SprotoException.
 */
namespace Vantoro.Sproto;

/// <summary>A loaded schema: its struct types by full name and its protocols by tag and by name. Immutable once loaded.</summary>
public sealed class SprotoSchema
{
    /// <summary>Largest field tag accepted.</summary>
    public const int MaxFieldTag = 0xFFFF;

    /// <summary>
    /// Entry n - 1 holds 10 to the power n, from 10 up to 10^18, the largest power of ten in a
    /// long. Loading uses it to validate scales and Describe to turn a scale back into a number of
    /// decimals.
    /// </summary>
    private static readonly long[] Scales = Enumerable.Range(1, 18).Select(n => (long)Math.Pow(10, n)).ToArray();

    private readonly Dictionary<string, SprotoType> mTypes;
    private readonly Dictionary<int, SprotoProtocol> mByTag;
    private readonly Dictionary<string, SprotoProtocol> mByName;

    /// <summary>
    /// ToDictionary throws ArgumentException on a repeated key, so the loader refuses repeated
    /// names and tags before calling this.
    /// </summary>
    private SprotoSchema(SprotoType[] types, SprotoProtocol[] protocols)
    {
        Types = types;
        Protocols = protocols;
        mTypes = types.ToDictionary(t => t.Name);
        mByTag = protocols.ToDictionary(p => p.Tag);
        mByName = protocols.ToDictionary(p => p.Name);
    }

    /// <summary>Types in the order of the binary schema.</summary>
    public IReadOnlyList<SprotoType> Types { get; }

    /// <summary>
    /// Kept in the order of the binary schema; the parser writes them by ascending tag.
    /// </summary>
    public IReadOnlyList<SprotoProtocol> Protocols { get; }

    /// <summary>Parses the text schema language.</summary>
    public static SprotoSchema Parse(string text) => Load(SprotoParser.Parse(text));

    /// <summary>Loads a binary schema (a message of the meta-schema group).</summary>
    public static SprotoSchema Load(ReadOnlySpan<byte> binary)
    {
        Dictionary<string, object?> group;
        try
        {
            group = MetaSchema.Group.Decode(binary);
        }
        catch (SprotoException e)
        {
            // Gives decoding failures the same prefix as the loader's own errors and keeps the
            // cause as inner exception.
            throw new SprotoException("invalid binary schema: " + e.Message, e);
        }
        var typeEntries = Entries(group, "type");
        var types = new SprotoType[typeEntries.Count];
        var names = new HashSet<string>();
        // First pass: types exist with a name only, so that a field can point to a later type or
        // to its own.
        for (int i = 0; i < types.Length; i++)
        {
            string name = Text(typeEntries[i], "name") ?? throw Bad($"type {i} has no name");
            if (name.Length == 0 || !names.Add(name)) throw Bad($"type name '{name}' is empty or repeated");
            types[i] = new SprotoType(name);
        }
        // Fields are set on the existing objects, so references already handed out to other types
        // stay valid.
        for (int i = 0; i < types.Length; i++) types[i].SetFields(LoadFields(types[i], typeEntries[i], types));
        // Runs after all types have their fields, because the key is looked up in the element
        // type, which may come later in the array. A KeyTag of -1 means that the field has no main
        // index.
        foreach (var type in types)
            foreach (var f in type.Fields)
                if (f.KeyTag >= 0) f.KeyField = CheckKey(f);
        return new SprotoSchema(types, LoadProtocols(Entries(group, "protocol"), types));
    }

    /// <summary>
    /// The Find methods return null for an unknown name or tag; their counterparts without Find
    /// throw instead.
    /// </summary>
    public SprotoType? FindType(string name) => mTypes.GetValueOrDefault(name);

    /// <summary>The type of that full name; a <see cref="SprotoException"/> if there is none.</summary>
    public SprotoType Type(string name) => FindType(name) ?? throw new SprotoException($"unknown type '{name}'");

    public SprotoProtocol? FindProtocol(int tag) => mByTag.GetValueOrDefault(tag);

    public SprotoProtocol? FindProtocol(string name) => mByName.GetValueOrDefault(name);

    public SprotoProtocol Protocol(int tag) => FindProtocol(tag) ?? throw new SprotoException($"unknown protocol tag {tag}");

    public SprotoProtocol Protocol(string name) => FindProtocol(name) ?? throw new SprotoException($"unknown protocol '{name}'");

    public byte[] Encode(string typeName, IReadOnlyDictionary<string, object?> value) => Type(typeName).Encode(value);

    /// <summary>
    /// Does not tell how many bytes were read; the overload of SprotoType.Decode with bytesRead
    /// does, which matters when data may be followed by padding.
    /// </summary>
    public Dictionary<string, object?> Decode(string typeName, ReadOnlySpan<byte> data) => Type(typeName).Decode(data);

    /// <summary>A readable listing of the types and protocols, for debugging.</summary>
    public string Dump()
    {
        var text = new System.Text.StringBuilder();
        foreach (var type in Types)
        {
            text.Append('.').Append(type.Name).AppendLine(" {");
            foreach (var f in type.Fields)
                text.Append("    ").Append(f.Name).Append(' ').Append(f.Tag).Append(" : ").AppendLine(Describe(f));
            text.AppendLine("}");
        }
        // A missing response prints as "nil" if the caller still gets an empty reply, and as "-"
        // if there is no reply.
        foreach (var p in Protocols)
            text.AppendLine($"{p.Name} {p.Tag} {{ request {p.Request?.Name ?? "-"} response {p.Response?.Name ?? (p.Confirm ? "nil" : "-")} }}");
        return text.ToString();
    }

    /// <summary>
    /// Renders a field type much as the schema language writes it: a scale of 1000 is found at
    /// position 2 and prints as integer(3), and a keyed array prints as *Phone(number).
    /// </summary>
    private static string Describe(SprotoField f)
    {
        string name = f.Kind switch
        {
            SprotoFieldKind.Integer when f.IsDecimal => $"integer({Array.IndexOf(Scales, f.DecimalScale) + 1})",
            SprotoFieldKind.String when f.IsBinary => "binary",
            SprotoFieldKind.Struct => f.StructType!.Name,
            _ => f.Kind.ToString().ToLowerInvariant(),
        };
        return (f.IsArray ? "*" : "") + name + (f.KeyField != null ? $"({f.KeyField.Name})" : "");
    }

    /// <summary>
    /// Turns the decoded entries of one type into fields. The types array supplies references only;
    /// the types in it may not have their fields yet.
    /// </summary>
    private static List<SprotoField> LoadFields(SprotoType owner, Dictionary<string, object?> entry, SprotoType[] types)
    {
        var fields = new List<SprotoField>();
        var names = new HashSet<string>();
        var tags = new HashSet<long>();
        foreach (var fe in Entries(entry, "fields"))
        {
            string name = Text(fe, "name") ?? throw Bad($"a field of {owner.Name} has no name");
            string full = owner.Name + "." + name;
            long tag = Number(fe, "tag") ?? throw Bad($"{full} has no tag");
            // Tested on the long value, before the tag is narrowed to int.
            if (tag < 0 || tag > MaxFieldTag) throw Bad($"{full} has tag {tag} outside 0..{MaxFieldTag}");
            if (!names.Add(name) || !tags.Add(tag)) throw Bad($"{full}: repeated field name or tag");
            bool array = fe.GetValueOrDefault("array") is true;
            long? buildin = Number(fe, "buildin");
            long? type = Number(fe, "type");
            long? key = Number(fe, "key");
            // Without a built-in kind the field is a struct, so this leaves main indexes to struct
            // arrays only; whether the key field exists is checked later.
            if (key != null && (!array || buildin != null)) throw Bad($"{full}: a main index needs an array of structs");
            // The order of the cases matters. A missing kind means a struct whose type is an
            // index; a missing index fails the comparison and falls to the error below it. For
            // integers, no type, 0 and 1 all mean unscaled, and only other values are looked up as
            // a scale. For strings, 1 marks binary.
            SprotoField field = buildin switch
            {
                null when type >= 0 && type < types.Length =>
                    new SprotoField(owner, name, (int)tag, SprotoFieldKind.Struct, array, structType: types[(int)type], keyTag: (int)(key ?? -1)),
                null => throw Bad($"{full} refers to type index {type?.ToString() ?? "(none)"} of {types.Length}"),
                (long)SprotoFieldKind.Integer when type is null or 0 or 1 => new SprotoField(owner, name, (int)tag, SprotoFieldKind.Integer, array),
                (long)SprotoFieldKind.Integer when Array.IndexOf(Scales, type!.Value) >= 0 =>
                    new SprotoField(owner, name, (int)tag, SprotoFieldKind.Integer, array, decimalScale: type.Value),
                (long)SprotoFieldKind.Integer => throw Bad($"{full}: decimal scale {type} is not a power of ten"),
                (long)SprotoFieldKind.String when type is null or 0 or 1 =>
                    new SprotoField(owner, name, (int)tag, SprotoFieldKind.String, array, isBinary: type == 1),
                (long)SprotoFieldKind.Boolean or (long)SprotoFieldKind.Double =>
                    new SprotoField(owner, name, (int)tag, (SprotoFieldKind)buildin.Value, array),
                _ => throw Bad($"{full}: unknown built-in type {buildin}/{type}"),
            };
            fields.Add(field);
        }
        return fields;
    }

    /// <summary>
    /// Finds the field that a main index refers to. It must hold a single integer or string, as
    /// arrays and scaled integers are refused.
    /// </summary>
    private static SprotoField CheckKey(SprotoField f)
    {
        var key = f.StructType!.FindField(f.KeyTag);
        if (key == null || key.IsArray || key.IsDecimal || key.Kind is not (SprotoFieldKind.Integer or SprotoFieldKind.String))
            throw Bad($"{f.FullName}: main index tag {f.KeyTag} is not an integer or string field of {f.StructType.Name}");
        return key;
    }

    /// <summary>
    /// Protocol tags may use the whole non-negative int range, unlike field tags. Names and tags
    /// must each be unique, because the schema is indexed by both.
    /// </summary>
    private static SprotoProtocol[] LoadProtocols(List<Dictionary<string, object?>> entries, SprotoType[] types)
    {
        var protocols = new SprotoProtocol[entries.Count];
        var names = new HashSet<string>();
        var tags = new HashSet<long>();
        for (int i = 0; i < protocols.Length; i++)
        {
            var pe = entries[i];
            string name = Text(pe, "name") ?? throw Bad($"protocol {i} has no name");
            long tag = Number(pe, "tag") ?? throw Bad($"protocol {name} has no tag");
            if (tag < 0 || tag > int.MaxValue) throw Bad($"protocol {name} has tag {tag}");
            if (!names.Add(name) || !tags.Add(tag)) throw Bad($"protocol {name}: repeated name or tag");
            protocols[i] = new SprotoProtocol(name, (int)tag, TypeAt(pe, "request", types, name), TypeAt(pe, "response", types, name),
                pe.GetValueOrDefault("confirm") is true);
        }
        return protocols;
    }

    /// <summary>
    /// A missing index is valid and means no type for that part, while an index outside the type
    /// array is an error.
    /// </summary>
    private static SprotoType? TypeAt(Dictionary<string, object?> entry, string key, SprotoType[] types, string protocol)
    {
        long? index = Number(entry, key);
        if (index == null) return null;
        return index >= 0 && index < types.Length ? types[(int)index] : throw Bad($"protocol {protocol}: {key} type index {index} of {types.Length}");
    }

    /// <summary>
    /// A missing list, or a value that is no list, counts as empty, so a schema without types or
    /// protocols loads.
    /// </summary>
    private static List<Dictionary<string, object?>> Entries(Dictionary<string, object?> entry, string key) =>
        entry.GetValueOrDefault(key) is List<object?> list ? list.Cast<Dictionary<string, object?>>().ToList() : [];

    private static string? Text(Dictionary<string, object?> entry, string key) => entry.GetValueOrDefault(key) as string;

    /// <summary>
    /// Unboxes only a long: an absent value or one of another type gives null, which the caller
    /// either refuses or takes as not given.
    /// </summary>
    private static long? Number(Dictionary<string, object?> entry, string key) => entry.GetValueOrDefault(key) as long?;

    private static SprotoException Bad(string message) => new("invalid binary schema: " + message);
}
