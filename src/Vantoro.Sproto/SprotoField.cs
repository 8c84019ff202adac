using System.Text;

namespace Vantoro.Sproto;

/// <summary>One field of a struct type.</summary>
public sealed class SprotoField
{
    internal SprotoField(SprotoType owner, string name, int tag, SprotoFieldKind kind, bool isArray,
        bool isBinary = false, long decimalScale = 1, SprotoType? structType = null, int keyTag = -1)
    {
        Owner = owner;
        Name = name;
        NameUtf8 = Encoding.UTF8.GetBytes(name + "\0");
        Tag = tag;
        Kind = kind;
        IsArray = isArray;
        IsBinary = isBinary;
        DecimalScale = decimalScale;
        StructType = structType;
        KeyTag = keyTag;
    }

    public SprotoType Owner { get; }

    public string Name { get; }

    /// <summary>The name in UTF-8 followed by a NUL, ready for C APIs that take a field name.</summary>
    public byte[] NameUtf8 { get; }

    public int Tag { get; }

    public SprotoFieldKind Kind { get; }

    public bool IsArray { get; }

    /// <summary>A string field declared <c>binary</c>: its values are bytes, not text.</summary>
    public bool IsBinary { get; }

    /// <summary>1 for plain integers; 10^n for <c>integer(n)</c>, whose values are numbers sent multiplied by it.</summary>
    public long DecimalScale { get; }

    public bool IsDecimal => DecimalScale != 1;

    /// <summary>The element or value type of a struct field, null for built-in kinds.</summary>
    public SprotoType? StructType { get; internal set; }

    /// <summary>For <c>*T(key)</c>: the tag of the main index field in <see cref="StructType"/>; -1 otherwise.</summary>
    public int KeyTag { get; }

    /// <summary>The main index field of a keyed struct array, null otherwise.</summary>
    public SprotoField? KeyField { get; internal set; }

    public string FullName => Owner.Name + "." + Name;

    public override string ToString() => FullName;
}
