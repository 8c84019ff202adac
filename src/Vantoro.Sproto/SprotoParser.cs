/*
 * Compiles schema text in two stages. The parse stage reads declarations through one shared
 * tokenizer and collects types, by full dotted name, and protocols; type names used by fields and
 * protocols stay plain text. The build stage starts only at the end of the text, when all types
 * are known, so a declaration may refer to a later one. It replaces names by indexes into the
 * sorted type list and encodes the resulting dictionaries with the meta-schema. An instance serves
 * a single run, because the tokenizer and both collections are used up by it.
 */
namespace Vantoro.Sproto;

/// <summary>Turns the text schema language into a binary schema.</summary>
public sealed class SprotoParser
{
    /// <summary>
    /// Type is the subtype number written beside the kind; 0 means that none is written. Only
    /// binary needs one here, as it shares its kind with string.
    /// </summary>
    private static readonly Dictionary<string, (SprotoFieldKind Kind, long Type)> Builtins = new()
    {
        ["integer"] = (SprotoFieldKind.Integer, 0),
        ["boolean"] = (SprotoFieldKind.Boolean, 0),
        ["string"] = (SprotoFieldKind.String, 0),
        ["binary"] = (SprotoFieldKind.String, 1),
        ["double"] = (SprotoFieldKind.Double, 0),
    };

    private readonly SchemaTokenizer mTokens;
    private readonly Dictionary<string, TypeDef> mTypes = new();
    private readonly List<ProtocolDef> mProtocols = new();

    private SprotoParser(string text) => mTokens = new SchemaTokenizer(text);

    public static byte[] Parse(string text) => new SprotoParser(text).Run();

    private byte[] Run()
    {
        while (!mTokens.AtEnd)
        {
            if (mTokens.Token == ".") ParseType("");
            else ParseProtocol();
        }
        // A type's index is its position in ordinal name order, not in source order: types B, A
        // and A.C get 2, 0 and 1. Field and protocol references hold these numbers, so the type
        // list must be built from the same order.
        var order = mTypes.Keys.Order(StringComparer.Ordinal).ToList();
        var index = order.Select((name, i) => (name, i)).ToDictionary(p => p.name, p => p.i);
        var types = order.Select(name => (object?)BuildType(mTypes[name], index)).ToList();
        var protocols = mProtocols.OrderBy(p => p.Tag).Select(p => (object?)BuildProtocol(p, index)).ToList();
        var group = new Dictionary<string, object?>();
        // Empty lists are left out of the message; the loader reads a missing list as empty.
        if (types.Count > 0) group["type"] = types;
        if (protocols.Count > 0) group["protocol"] = protocols;
        return MetaSchema.Group.Encode(group);
    }

    /// <summary>
    /// Nested types arrive here with the enclosing name and a dot as prefix, so Phone inside Person
    /// is stored as Person.Phone.
    /// </summary>
    private void ParseType(string prefix)
    {
        Expect(".");
        string name = prefix + Identifier("type name");
        ParseBody(name);
    }

    /// <summary>
    /// Shared by declared types and by the inline bodies of protocols. Expects the opening brace as
    /// the current token and leaves the token after the closing one.
    /// </summary>
    private void ParseBody(string name)
    {
        if (mTypes.ContainsKey(name)) throw mTokens.Error($"type {name} is defined twice");
        var type = new TypeDef(name, new List<FieldDef>());
        // Registered before its fields are read, so a second definition of the name is refused
        // even if it stands inside this body.
        mTypes[name] = type;
        Expect("{");
        while (mTokens.Token != "}")
        {
            if (mTokens.AtEnd) throw mTokens.Error($"type {name} is not closed");
            if (mTokens.Token == ".") ParseType(name + ".");
            else
            {
                var field = ParseField(name);
                if (type.Fields.Any(o => o.Name == field.Name || o.Tag == field.Tag))
                    throw LineError(field, $"{name}.{field.Name}: repeated field name or tag {field.Tag}");
                type.Fields.Add(field);
            }
        }
        mTokens.Advance();
    }

    /// <summary>
    /// Reads name, tag, colon, an optional star, type and an optional part in parentheses, as in
    /// "phones 3 : *Phone(number)".
    /// </summary>
    private FieldDef ParseField(string owner)
    {
        // Taken before the tokenizer moves on, because several field errors are found only in the
        // build stage.
        int line = mTokens.Line;
        string name = Identifier("field name");
        long tag = Number($"tag of {owner}.{name}");
        Expect(":");
        bool array = mTokens.Token == "*";
        if (array) mTokens.Advance();
        string typeName = TypeName();
        string? extra = null;
        if (mTokens.Token == "(")
        {
            mTokens.Advance();
            if (!mTokens.IsName && !mTokens.IsNumber) throw mTokens.Error($"{owner}.{name}: decimals or a main index expected in ()");
            // Kept as text, since its meaning depends on the type: decimals for integer, the name
            // of a key field for an array of structs.
            extra = mTokens.Token;
            mTokens.Advance();
            Expect(")");
        }
        return new FieldDef(owner, name, tag, array, typeName, extra, line);
    }

    private void ParseProtocol()
    {
        string name = Identifier("protocol name or '.'");
        long tag = Number($"tag of protocol {name}");
        if (mProtocols.Any(p => p.Name == name || p.Tag == tag)) throw mTokens.Error($"protocol {name}: repeated name or tag {tag}");
        var protocol = new ProtocolDef(name, tag);
        Expect("{");
        while (mTokens.Token != "}")
        {
            string part = Identifier("request or response");
            if (part is not ("request" or "response")) throw mTokens.Error($"protocol {name}: request or response expected, got '{part}'");
            // The response needs the extra test because "response nil" leaves the type null and
            // sets only Confirm.
            if ((part == "request" ? protocol.Request : protocol.Response) != null || (part == "response" && protocol.Confirm))
                throw mTokens.Error($"protocol {name}: {part} given twice");
            string? type;
            if (mTokens.Token == "{")
            {
                // An inline body becomes an ordinary type, such as login.request, and takes part
                // in the duplicate check, the sorting and the scope search like the others.
                type = name + "." + part;
                ParseBody(type);
            }
            else
            {
                type = TypeName();
                if (type == "nil")
                {
                    // Only "response nil" is recorded, as a reply without fields; "request nil"
                    // gives the same entry as no request at all.
                    protocol.Confirm |= part == "response";
                    type = null;
                }
            }
            if (part == "request") protocol.Request = type; else protocol.Response = type;
        }
        mTokens.Advance();
        mProtocols.Add(protocol);
    }

    private Dictionary<string, object?> BuildType(TypeDef type, Dictionary<string, int> index)
    {
        var fields = new List<object?>();
        foreach (var f in type.Fields.OrderBy(f => f.Tag))
        {
            // Checked here and not in Number, which also reads protocol tags, and those may go up
            // to int.MaxValue.
            if (f.Tag > SprotoSchema.MaxFieldTag) throw LineError(f, $"{f.Owner}.{f.Name}: tag above {SprotoSchema.MaxFieldTag}");
            var entry = new Dictionary<string, object?> { ["name"] = f.Name, ["tag"] = f.Tag };
            if (f.Array) entry["array"] = true;
            // Built-in names are tried first, so a field typed string means the built-in even if
            // the schema declares a type of that name.
            if (Builtins.TryGetValue(f.TypeName, out var builtin))
            {
                entry["buildin"] = (long)builtin.Kind;
                if (builtin.Type != 0) entry["type"] = builtin.Type;
                if (f.Extra != null)
                {
                    if (builtin.Kind != SprotoFieldKind.Integer || !int.TryParse(f.Extra, out int decimals) || decimals < 0 || decimals > 18)
                        throw LineError(f, $"{f.Owner}.{f.Name}: only integer takes decimals (0 to 18) in ()");
                    // Two decimals give a scale of 100, while zero decimals leave a plain integer.
                    // The limit of 18 is the largest power of ten that fits a long.
                    if (decimals > 0) entry["type"] = (long)Math.Pow(10, decimals);
                }
            }
            else
            {
                var target = Resolve(f);
                entry["type"] = (long)index[target.Name];
                if (f.Extra != null)
                {
                    var key = target.Fields.FirstOrDefault(k => k.Name == f.Extra);
                    // A key must hold one plain value per element: no array and no decimals. The
                    // binary schema stores its tag, not its name.
                    if (!f.Array || key == null || key.Array || key.Extra != null || key.TypeName is not ("integer" or "string"))
                        throw LineError(f, $"{f.Owner}.{f.Name}: main index {f.Extra} must be an integer or string field of {target.Name}, on an array");
                    entry["key"] = key.Tag;
                }
            }
            fields.Add(entry);
        }
        var result = new Dictionary<string, object?> { ["name"] = type.Name };
        if (fields.Count > 0) result["fields"] = fields;
        return result;
    }

    /// <summary>
    /// Searches from the innermost scope outwards: type C used in A.B is tried as A.B.C, then A.C,
    /// then C, so a nested type hides an outer one of the same name.
    /// </summary>
    private TypeDef Resolve(FieldDef f)
    {
        for (string scope = f.Owner; ; scope = scope[..scope.LastIndexOf('.')])
        {
            if (mTypes.TryGetValue(scope + "." + f.TypeName, out var nested)) return nested;
            // Stops before the slice, which would fail on a scope without a dot.
            if (!scope.Contains('.')) break;
        }
        return mTypes.GetValueOrDefault(f.TypeName) ?? throw LineError(f, $"{f.Owner}.{f.Name}: unknown type {f.TypeName}");
    }

    private Dictionary<string, object?> BuildProtocol(ProtocolDef p, Dictionary<string, int> index)
    {
        var entry = new Dictionary<string, object?> { ["name"] = p.Name, ["tag"] = p.Tag };
        // Protocol types are looked up by full name only, without the scope search that fields
        // get. A part without a type is left out of the entry.
        foreach (var (part, type) in new[] { ("request", p.Request), ("response", p.Response) })
            if (type != null)
                entry[part] = index.TryGetValue(type, out int i) ? (long)i : throw new SprotoException($"protocol {p.Name}: unknown {part} type {type}");
        if (p.Confirm) entry["confirm"] = true;
        return entry;
    }

    private void Expect(string symbol)
    {
        if (mTokens.Token != symbol) throw mTokens.Error($"'{symbol}' expected, got '{mTokens.Token}'");
        mTokens.Advance();
    }

    /// <summary>
    /// Accepts a single name without dots, because declared names are joined with dots to form full
    /// names.
    /// </summary>
    private string Identifier(string what)
    {
        if (!mTokens.IsName || mTokens.Token.Contains('.')) throw mTokens.Error($"{what} expected, got '{mTokens.Token}'");
        string name = mTokens.Token;
        mTokens.Advance();
        return name;
    }

    private string TypeName()
    {
        string name = mTokens.Token;
        if (!mTokens.IsName || name.EndsWith('.') || name.Contains("..")) throw mTokens.Error($"type name expected, got '{name}'");
        mTokens.Advance();
        return name;
    }

    /// <summary>
    /// The upper limit lets tags be narrowed to int after loading. Digits too many for a long fail
    /// in TryParse and give the same error.
    /// </summary>
    private long Number(string what)
    {
        if (!mTokens.IsNumber || !long.TryParse(mTokens.Token, out long value) || value > int.MaxValue)
            throw mTokens.Error($"{what} expected (a number), got '{mTokens.Token}'");
        mTokens.Advance();
        return value;
    }

    /// <summary>
    /// Uses the line stored with the field, as the tokenizer is already past it.
    /// </summary>
    private static SprotoException LineError(FieldDef f, string message) => new($"schema line {f.Line}: {message}");

    private sealed record TypeDef(string Name, List<FieldDef> Fields);

    private sealed record FieldDef(string Owner, string Name, long Tag, bool Array, string TypeName, string? Extra, int Line);

    private sealed class ProtocolDef(string name, long tag)
    {
        public string Name { get; } = name;
        public long Tag { get; } = tag;
        public string? Request { get; set; }
        public string? Response { get; set; }
        public bool Confirm { get; set; }
    }
}
