namespace Vantoro.Sproto;

/// <summary>
/// What the decoder builds a message with: a stack of values. Values are pushed, then popped into the struct
/// or array below them by <see cref="SetField"/> or <see cref="AppendElement"/>.
/// </summary>
public interface ISprotoWriter
{
    void PushStruct(SprotoType type);

    /// <summary>A new array for the field; <paramref name="count"/> is the element count when known, else 0.
    /// A keyed array is a map from each element's main index to the element.</summary>
    void PushArray(SprotoField field, int count);

    void PushInteger(long value);

    void PushDouble(double value);

    void PushBoolean(bool value);

    /// <summary>A string or binary value; the span is only valid during the call.</summary>
    void PushString(SprotoField field, ReadOnlySpan<byte> value);

    /// <summary>Pops the top value into the struct below it.</summary>
    void SetField(SprotoField field);

    /// <summary>Pops the top value into the array below it; keyed arrays store it under its main index (always present).</summary>
    void AppendElement(SprotoField field);
}
