/*
 * Walks a tree of dictionaries and lists as a cursor for the encoder. mCurrent is the value the
 * Read methods convert; BeginField and NextElement move it, while EndField and EndArray put back
 * what mSaved holds. Open structs and array enumerators have their own stacks, so nesting works
 * only if each successful Begin call is matched by its End call in reverse order.
 */
using System.Collections;
using System.Text;

namespace Vantoro.Sproto;

/// <summary>
/// Reads the C# value model: a struct is an <c>IReadOnlyDictionary&lt;string, object?&gt;</c> (a missing key or null is
/// an absent field), integers are any integral type (or an integral double), doubles any number, strings
/// <c>string</c> or <c>byte[]</c>, arrays any <c>IEnumerable</c>; a keyed array may also be an <c>IDictionary</c> whose values are the elements.
/// </summary>
public sealed class DictionaryReader : ISprotoReader
{
    private readonly Stack<IReadOnlyDictionary<string, object?>> mStructs = new();
    private readonly Stack<IEnumerator> mArrays = new();
    /// <summary>
    /// Shared by fields and arrays: each entry is the value that was current before the cursor
    /// moved inside it.
    /// </summary>
    private readonly Stack<object?> mSaved = new();
    private object? mCurrent;
    private byte[] mScratch = new byte[64];

    public DictionaryReader(object? root) => mCurrent = root;

    public void BeginStruct(SprotoType type, SprotoField? field)
    {
        if (mCurrent is not IReadOnlyDictionary<string, object?> table)
            throw field == null
                ? SprotoException.For(type, $"table expected, got {Describe(mCurrent)}")
                : SprotoException.For(field, $"{type.Name} table expected, got {Describe(mCurrent)}");
        mStructs.Push(table);
    }

    public void EndStruct() => mStructs.Pop();

    public bool BeginField(SprotoField field)
    {
        // An absent field pushes nothing, so calling EndField after false would pop an outer
        // entry.
        if (!mStructs.Peek().TryGetValue(field.Name, out var value) || value == null) return false;
        mSaved.Push(mCurrent);
        mCurrent = value;
        return true;
    }

    public void EndField() => mCurrent = mSaved.Pop();

    /// <summary>
    /// A double passes only if it is whole and fits a long. The upper bound is exclusive because
    /// 2^63 is one above long.MaxValue, and a ulong above that maximum also ends in the exception.
    /// </summary>
    public long ReadInteger(SprotoField field) => mCurrent switch
    {
        long v => v,
        int v => v,
        short v => v,
        sbyte v => v,
        byte v => v,
        ushort v => v,
        uint v => v,
        ulong v when v <= long.MaxValue => (long)v,
        double v when Math.Floor(v) == v && v >= -9.2233720368547758e18 && v < 9.2233720368547758e18 => (long)v,
        _ => throw Wrong(field, "integer"),
    };

    public double ReadDouble(SprotoField field) => mCurrent switch
    {
        double v => v,
        float v => v,
        decimal v => (double)v,
        long v => v,
        int v => v,
        short v => v,
        sbyte v => v,
        byte v => v,
        ushort v => v,
        uint v => v,
        ulong v => v,
        _ => throw Wrong(field, "number"),
    };

    public bool ReadBoolean(SprotoField field) => mCurrent is bool v ? v : throw Wrong(field, "boolean");

    public ReadOnlySpan<byte> ReadString(SprotoField field)
    {
        // A byte array is returned as it is, without a copy. Text is encoded into mScratch, which
        // the next string read overwrites.
        switch (mCurrent)
        {
            case byte[] bytes:
                return bytes;
            case string text:
                int max = Encoding.UTF8.GetMaxByteCount(text.Length);
                // Sized for the worst case of 3 * (length + 1) bytes: 21 characters need 66, so
                // the first 64-byte buffer grows to 128.
                if (mScratch.Length < max) mScratch = new byte[Math.Max(max, 2 * mScratch.Length)];
                return mScratch.AsSpan(0, Encoding.UTF8.GetBytes(text, mScratch));
            default:
                throw Wrong(field, "string");
        }
    }

    public void BeginArray(SprotoField field)
    {
        // The order of the arms matters: strings, byte arrays and dictionaries are enumerable too,
        // so they must be refused before the general IEnumerable arm. A dictionary passes only for
        // a keyed array, and its own keys are ignored.
        IEnumerator elements = mCurrent switch
        {
            IDictionary map when field.KeyTag >= 0 => map.Values.GetEnumerator(),
            string or byte[] or IDictionary => throw Wrong(field, "array"),
            IEnumerable list => list.GetEnumerator(),
            _ => throw Wrong(field, "array"),
        };
        mArrays.Push(elements);
        // NextElement overwrites mCurrent, so the array itself is saved for EndArray.
        mSaved.Push(mCurrent);
    }

    public bool NextElement(SprotoField field)
    {
        var elements = mArrays.Peek();
        if (!elements.MoveNext()) return false;
        mCurrent = elements.Current ?? throw SprotoException.For(field, "null array element");
        return true;
    }

    public void EndArray(SprotoField field)
    {
        mArrays.Pop();
        mCurrent = mSaved.Pop();
    }

    private SprotoException Wrong(SprotoField field, string expected) =>
        SprotoException.For(field, $"{expected} expected, got {Describe(mCurrent)}");

    private static string Describe(object? value) => value == null ? "null" : value.GetType().Name;
}
