using System.Text;

namespace Vantoro.Sproto;

/// <summary>
/// Builds the C# value model: structs as <c>Dictionary&lt;string, object?&gt;</c>, integers <c>long</c>, decimal integers
/// and doubles <c>double</c>, <c>bool</c>, strings <c>string</c>, binaries <c>byte[]</c>, arrays <c>List&lt;object?&gt;</c>
/// and keyed arrays <c>Dictionary&lt;object, object?&gt;</c> from main index to element.
/// </summary>
public sealed class DictionaryWriter : ISprotoWriter
{
    private readonly List<object> mStack = new();

    /// <summary>The decoded message.</summary>
    public Dictionary<string, object?> Result => (Dictionary<string, object?>)mStack[^1];

    public void PushStruct(SprotoType type) => mStack.Add(new Dictionary<string, object?>(type.Fields.Count));

    public void PushArray(SprotoField field, int count) =>
        mStack.Add(field.KeyTag >= 0 ? new Dictionary<object, object?>() : new List<object?>(count));

    public void PushInteger(long value) => mStack.Add(value);

    public void PushDouble(double value) => mStack.Add(value);

    public void PushBoolean(bool value) => mStack.Add(value);

    public void PushString(SprotoField field, ReadOnlySpan<byte> value) =>
        mStack.Add(field.IsBinary ? value.ToArray() : Encoding.UTF8.GetString(value));

    public void SetField(SprotoField field)
    {
        var value = Pop();
        ((Dictionary<string, object?>)mStack[^1])[field.Name] = value;
    }

    public void AppendElement(SprotoField field)
    {
        var value = Pop();
        if (mStack[^1] is List<object?> list)
            list.Add(value);
        else
            ((Dictionary<object, object?>)mStack[^1])[((Dictionary<string, object?>)value)[field.KeyField!.Name]!] = value;
    }

    private object Pop()
    {
        var value = mStack[^1];
        mStack.RemoveAt(mStack.Count - 1);
        return value;
    }
}
