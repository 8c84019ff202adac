/*
 * Turns wire bytes into calls on an ISprotoWriter. A struct is a word count, that many 16-bit
 * field words, then a data part holding the values that did not fit in a word. DecodeStruct walks
 * the words and the data part side by side and passes each known field to DecodeInline or
 * DecodeData, which recurse for nested structs. Each value handler leaves exactly one value on the
 * writer's stack, which SetField or AppendElement then pops into its container.
 */
using System.Buffers.Binary;

namespace Vantoro.Sproto;

/// <summary>Decodes messages; every length is checked against the input before it is used.</summary>
public static class SprotoDecoder
{
    /// <summary>Decodes one message of <paramref name="type"/> onto the writer's stack; returns the bytes it took.</summary>
    public static int Decode(SprotoType type, ReadOnlySpan<byte> data, ISprotoWriter writer) =>
        DecodeStruct(type, data, writer, 0, -1, out _);

    /// <summary>
    /// Returns the offset just after the struct's data part. keyTag is the tag to watch for, or -1
    /// for none, and keySeen reports whether a value with that tag was decoded.
    /// </summary>
    private static int DecodeStruct(SprotoType type, ReadOnlySpan<byte> data, ISprotoWriter writer, int depth,
        int keyTag, out bool keySeen)
    {
        keySeen = false;
        if (depth > SprotoEncoder.MaxDepth) throw SprotoException.For(type, $"nested deeper than {SprotoEncoder.MaxDepth}");
        if (data.Length < 2) throw SprotoException.For(type, "truncated header");
        int count = BinaryPrimitives.ReadUInt16LittleEndian(data);
        // Data starts after the count and all field words: 3 words put it at byte 8. From here on
        // dataPos never exceeds data.Length, so the subtractions below cannot go negative.
        int dataPos = 2 + 2 * count;
        if (data.Length < dataPos) throw SprotoException.For(type, "truncated field part");
        writer.PushStruct(type);
        var fields = type.FieldArray;
        // Only moves forward, which works because tags on the wire can only rise; it relies on
        // FieldArray being in ascending tag order.
        int fi = 0;
        long tag = 0;
        for (int i = 0; i < count; i++)
        {
            int word = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(2 + 2 * i));
            // An odd word skips tags and carries no value. Words 4, 1, 6 mean tag 0 with value 1,
            // then one tag skipped, then tag 2 with value 2.
            if ((word & 1) != 0)
            {
                tag += (word + 1) / 2;
                continue;
            }
            long current = tag++;
            ReadOnlySpan<byte> entry = default;
            // Zero means the value is the next sized entry in the data part.
            if (word == 0)
            {
                if (data.Length - dataPos < 4) throw SprotoException.For(type, $"truncated data of tag {current}");
                uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(dataPos));
                // Compared as unsigned before the cast, so a size above int.MaxValue is refused
                // and never becomes a negative length.
                if (size > (uint)(data.Length - dataPos - 4))
                    throw SprotoException.For(type, $"data of tag {current} is longer than the message");
                entry = data.Slice(dataPos + 4, (int)size);
                dataPos += 4 + (int)size;
            }
            while (fi < fields.Length && fields[fi].Tag < current) fi++;
            // An unknown tag is ignored. Its data was already stepped over above, so later fields
            // still line up.
            if (fi == fields.Length || fields[fi].Tag != current) continue;
            var f = fields[fi];
            if (current == keyTag) keySeen = true;
            // An even, non-zero word holds the value plus one, doubled: 12 gives 5, and 2 gives 0.
            if (word == 0) DecodeData(f, entry, writer, depth);
            else DecodeInline(f, word / 2 - 1, writer);
            writer.SetField(f);
        }
        return dataPos;
    }

    private static void DecodeInline(SprotoField f, int value, ISprotoWriter writer)
    {
        if (f.IsArray) throw SprotoException.For(f, "array expected, got a small value");
        switch (f.Kind)
        {
            case SprotoFieldKind.Integer:
                PushInteger(f, value, writer);
                break;
            case SprotoFieldKind.Boolean when value is 0 or 1:
                writer.PushBoolean(value == 1);
                break;
            case SprotoFieldKind.Boolean:
                throw SprotoException.For(f, $"boolean expected, got {value}");
            default:
                throw SprotoException.For(f, $"{f.Kind} expected, got a small value");
        }
    }

    private static void PushInteger(SprotoField f, long value, ISprotoWriter writer)
    {
        // With scale 100, the wire value 1234 becomes 12.34.
        if (f.IsDecimal) writer.PushDouble((double)value / f.DecimalScale);
        else writer.PushInteger(value);
    }

    private static void DecodeData(SprotoField f, ReadOnlySpan<byte> entry, ISprotoWriter writer, int depth)
    {
        if (f.IsArray)
        {
            DecodeArray(f, entry, writer, depth);
            return;
        }
        switch (f.Kind)
        {
            // The entry length selects the integer width; a length that no case accepts ends in
            // the default exception.
            case SprotoFieldKind.Integer when entry.Length == 4:
                PushInteger(f, BinaryPrimitives.ReadInt32LittleEndian(entry), writer);
                break;
            case SprotoFieldKind.Integer when entry.Length == 8:
                PushInteger(f, BinaryPrimitives.ReadInt64LittleEndian(entry), writer);
                break;
            case SprotoFieldKind.Double when entry.Length == 8:
                writer.PushDouble(BinaryPrimitives.ReadDoubleLittleEndian(entry));
                break;
            case SprotoFieldKind.String:
                writer.PushString(f, entry);
                break;
            case SprotoFieldKind.Struct:
                // Only nested structs raise the depth. The limit keeps hostile or damaged input
                // from exhausting the call stack.
                DecodeStruct(f.StructType!, entry, writer, depth + 1, -1, out _);
                break;
            default:
                throw SprotoException.For(f, $"{f.Kind} of {entry.Length} bytes is not valid");
        }
    }

    private static void DecodeArray(SprotoField f, ReadOnlySpan<byte> entry, ISprotoWriter writer, int depth)
    {
        switch (f.Kind)
        {
            case SprotoFieldKind.Integer:
            case SprotoFieldKind.Double:
                DecodeNumberArray(f, entry, writer);
                return;
            case SprotoFieldKind.Boolean:
                // One byte per element, so the entry length is the element count.
                writer.PushArray(f, entry.Length);
                foreach (byte b in entry)
                {
                    if (b > 1) throw SprotoException.For(f, $"boolean expected, got {b}");
                    writer.PushBoolean(b == 1);
                    writer.AppendElement(f);
                }
                return;
        }
        // The remaining kinds store each element with its own 4-byte size, so the count is unknown
        // until the entry has been walked.
        writer.PushArray(f, 0);
        while (entry.Length > 0)
        {
            if (entry.Length < 4) throw SprotoException.For(f, "truncated array element");
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(entry);
            if (size > (uint)(entry.Length - 4)) throw SprotoException.For(f, "array element longer than the array");
            var element = entry.Slice(4, (int)size);
            entry = entry.Slice(4 + (int)size);
            if (f.Kind == SprotoFieldKind.String)
                writer.PushString(f, element);
            else
            {
                DecodeStruct(f.StructType!, element, writer, depth + 1, f.KeyTag, out bool keySeen);
                // Must come before AppendElement, because a keyed writer looks up the main index
                // inside the element.
                if (f.KeyTag >= 0 && !keySeen) throw SprotoException.For(f, $"element without its main index {f.KeyField!.Name}");
            }
            writer.AppendElement(f);
        }
    }

    private static void DecodeNumberArray(SprotoField f, ReadOnlySpan<byte> entry, ISprotoWriter writer)
    {
        // An empty array has no width byte, so entry[0] must not be read.
        if (entry.Length == 0)
        {
            writer.PushArray(f, 0);
            return;
        }
        int width = entry[0];
        bool isDouble = f.Kind == SprotoFieldKind.Double;
        // Also rules out width 0, which would make the remainder below divide by zero.
        if (isDouble ? width != 8 : width is not (4 or 8)) throw SprotoException.For(f, $"bad element width {width}");
        var body = entry.Slice(1);
        if (body.Length % width != 0) throw SprotoException.For(f, "array size is not a multiple of its element width");
        // A 9-byte entry of width 4 has an 8-byte body and so holds 2 elements.
        int count = body.Length / width;
        writer.PushArray(f, count);
        for (int i = 0; i < count; i++)
        {
            var item = body.Slice(i * width);
            // A 4-byte element is sign-extended to long, so negative values survive.
            if (isDouble) writer.PushDouble(BinaryPrimitives.ReadDoubleLittleEndian(item));
            else PushInteger(f, width == 4 ? BinaryPrimitives.ReadInt32LittleEndian(item) : BinaryPrimitives.ReadInt64LittleEndian(item), writer);
            writer.AppendElement(f);
        }
    }
}
