namespace Vantoro.Sproto;

/// <summary>
/// What the encoder reads a message from: a cursor over a tree of tables.
/// There is always one current value; a struct's fields and an array's elements become current in turn.
/// </summary>
public interface ISprotoReader
{
    /// <summary>The current value must be a table; its fields are read next. <paramref name="field"/> is null for the message itself.</summary>
    void BeginStruct(SprotoType type, SprotoField? field);

    void EndStruct();

    /// <summary>Makes the value of the field in the current struct current; false (and nothing to end) when it is absent.</summary>
    bool BeginField(SprotoField field);

    void EndField();

    long ReadInteger(SprotoField field);

    /// <summary>Used for double fields and for decimal integer fields.</summary>
    double ReadDouble(SprotoField field);

    bool ReadBoolean(SprotoField field);

    /// <summary>The bytes of a string or binary value; valid until the next call on the reader.</summary>
    ReadOnlySpan<byte> ReadString(SprotoField field);

    /// <summary>The current value must be a table of elements (for keyed arrays, a map whose values are the elements).</summary>
    void BeginArray(SprotoField field);

    /// <summary>Makes the next element current; false when there are no more.</summary>
    bool NextElement(SprotoField field);

    void EndArray(SprotoField field);
}
