namespace Vantoro.Sproto;

/// <summary>A struct type of a schema: its fields in ascending tag order.</summary>
public sealed class SprotoType
{
    private SprotoField[] mFields = [];
    private Dictionary<string, SprotoField> mByName = new();

    internal SprotoType(string name) => Name = name;

    /// <summary>Full dotted name, e.g. <c>Person.Phone</c>.</summary>
    public string Name { get; }

    public IReadOnlyList<SprotoField> Fields => mFields;

    /// <summary>Upper bound of field words of one encoded message, skips included.</summary>
    internal int MaxWords { get; private set; }

    internal SprotoField[] FieldArray => mFields;

    internal void SetFields(IEnumerable<SprotoField> fields)
    {
        mFields = fields.OrderBy(f => f.Tag).ToArray();
        mByName = mFields.ToDictionary(f => f.Name);
        MaxWords = mFields.Sum(f => 1 + (f.Tag + SprotoEncoder.MaxSkip - 1) / SprotoEncoder.MaxSkip);
    }

    public SprotoField? FindField(string name) => mByName.GetValueOrDefault(name);

    public SprotoField? FindField(int tag)
    {
        int lo = 0, hi = mFields.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int t = mFields[mid].Tag;
            if (t == tag) return mFields[mid];
            if (t < tag) lo = mid + 1; else hi = mid - 1;
        }
        return null;
    }

    /// <summary>Encodes a message held as the dictionary value model (see <see cref="DictionaryReader"/>).</summary>
    public byte[] Encode(IReadOnlyDictionary<string, object?> value) =>
        new SprotoEncoder().Encode(this, new DictionaryReader(value)).ToArray();

    public Dictionary<string, object?> Decode(ReadOnlySpan<byte> data) => Decode(data, out _);

    /// <summary>Decodes one message; <paramref name="bytesRead"/> excludes trailing bytes such as unpacking's padding.</summary>
    public Dictionary<string, object?> Decode(ReadOnlySpan<byte> data, out int bytesRead)
    {
        var writer = new DictionaryWriter();
        bytesRead = SprotoDecoder.Decode(this, data, writer);
        return writer.Result;
    }

    /// <summary>The default value of every field: 0, 0.0, false, "" (or no bytes), an empty array; struct fields are left out.</summary>
    public void WriteDefault(ISprotoWriter writer)
    {
        writer.PushStruct(this);
        foreach (var f in mFields)
        {
            if (f.IsArray)
                writer.PushArray(f, 0);
            else switch (f.Kind)
            {
                case SprotoFieldKind.Integer when f.IsDecimal: writer.PushDouble(0); break;
                case SprotoFieldKind.Integer: writer.PushInteger(0); break;
                case SprotoFieldKind.Double: writer.PushDouble(0); break;
                case SprotoFieldKind.Boolean: writer.PushBoolean(false); break;
                case SprotoFieldKind.String: writer.PushString(f, []); break;
                default: continue;
            }
            writer.SetField(f);
        }
    }

    public Dictionary<string, object?> Default()
    {
        var writer = new DictionaryWriter();
        WriteDefault(writer);
        return writer.Result;
    }

    public override string ToString() => Name;
}
