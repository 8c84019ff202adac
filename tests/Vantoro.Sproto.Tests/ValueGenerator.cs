/*
 * Builds random messages by walking a schema type: Struct chooses the fields, and Array and Scalar
 * make their values, with Scalar calling Struct again for nested types. All draws come from one
 * Random, so the sequence depends on the seed and on the order of calls. Adding or moving a draw
 * changes the values that follow it.
 */
namespace Vantoro.Sproto.Tests;

/// <summary>Random values of a type in the value model, with a fixed seed so failures repeat.</summary>
/// <param name="luaNumbers">Keep integers within ±2^53, which Lua numbers (doubles) hold exactly.</param>
public sealed class ValueGenerator(int seed, bool luaNumbers = false)
{
    /// <summary>
    /// The values sit around encoding limits: 16382 is the largest integer stored inline, 16383
    /// needs a data part, and int.MaxValue + 1 no longer fits in 32 bits.
    /// </summary>
    private static readonly long[] EdgeIntegers = [0, 1, 16382, 16383, -1, int.MaxValue, int.MinValue, (long)int.MaxValue + 1, long.MaxValue, long.MinValue];

    private readonly Random mRandom = new(seed);

    public Dictionary<string, object?> Struct(SprotoType type, int depth = 0)
    {
        var value = new Dictionary<string, object?>();
        foreach (var f in type.Fields)
        {
            // About a quarter of the fields are left out to exercise absent tags. Struct fields
            // stop below depth 2, which ends the recursion for types that contain themselves.
            if (mRandom.Next(4) == 0 || (f.Kind == SprotoFieldKind.Struct && depth > 2)) continue;
            value[f.Name] = f.IsArray ? Array(f, depth) : Scalar(f, depth);
        }
        return value;
    }

    private object Array(SprotoField f, int depth)
    {
        // ToList fixes the elements; a lazy query would draw new ones each time it was read.
        var elements = Enumerable.Range(0, mRandom.Next(5)).Select(_ => Scalar(f, depth)).ToList();
        if (f.KeyField == null) return elements;
        var map = new Dictionary<object, object?>();
        foreach (Dictionary<string, object?> element in elements)
        {
            // Struct may have skipped the key field, so it is set here before use. If two elements
            // draw the same key the later one wins, and the map ends up smaller than the list.
            element[f.KeyField.Name] = Scalar(f.KeyField, depth);
            map[element[f.KeyField.Name]!] = element;
        }
        return map;
    }

    /// <summary>
    /// The guarded arms must stay above the plain ones of the same kind, or decimals and binaries
    /// would never be generated. The seven sample characters are single UTF-16 units, so no
    /// surrogate pair can be split.
    /// </summary>
    private object Scalar(SprotoField f, int depth) => f.Kind switch
    {
        SprotoFieldKind.Integer when f.IsDecimal => mRandom.NextInt64(-1L << 40, 1L << 40) / (double)f.DecimalScale,
        SprotoFieldKind.Integer => mRandom.Next(3) == 0 ? Edge() : mRandom.NextInt64(-100000, 100000),
        SprotoFieldKind.Boolean => mRandom.Next(2) == 0,
        SprotoFieldKind.Double => mRandom.Next(5) == 0 ? double.NaN : (mRandom.NextDouble() - 0.5) * Math.Pow(10, mRandom.Next(-20, 20)),
        SprotoFieldKind.String when f.IsBinary => Bytes(),
        SprotoFieldKind.String => new string(Enumerable.Range(0, mRandom.Next(12)).Select(_ => "aZ9 _é漢"[mRandom.Next(7)]).ToArray()),
        _ => Struct(f.StructType!, depth + 1),
    };

    private long Edge()
    {
        long edge = EdgeIntegers[mRandom.Next(EdgeIntegers.Length)];
        // With luaNumbers, long.MaxValue becomes 2^53 and long.MinValue becomes -2^53.
        return luaNumbers ? Math.Clamp(edge, -(1L << 53), 1L << 53) : edge;
    }

    private byte[] Bytes()
    {
        var bytes = new byte[mRandom.Next(10)];
        mRandom.NextBytes(bytes);
        return bytes;
    }
}
