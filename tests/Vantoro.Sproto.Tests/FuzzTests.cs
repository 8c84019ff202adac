/*
 * Throws random bytes, then damaged copies of valid data, at the decoder, the unpacker and the
 * schema loader. SucceedsOrRejects swallows just SprotoException, so another exception type fails
 * the test. Fixed seeds make a failing run repeatable.
 */
using static Vantoro.Sproto.Tests.Schemas;

namespace Vantoro.Sproto.Tests;

/// <summary>Random and mutated inputs only ever decode or fail with a <see cref="SprotoException"/>.</summary>
public class FuzzTests
{
    private static void SucceedsOrRejects(Action action)
    {
        try
        {
            action();
        }
        catch (SprotoException)
        {
        }
    }

    [Fact]
    public void RandomBytesIntoTheDecoderAndTheUnpacker()
    {
        var random = new Random(11);
        var type = AllTypes.Type("All");
        for (int i = 0; i < 3000; i++)
        {
            var bytes = new byte[random.Next(64)];
            random.NextBytes(bytes);
            // The second byte is the high half of the field count. Left non-zero it announces at
            // least 256 words, far more than 63 bytes can hold, so clearing it lets some inputs
            // get past the header.
            if (bytes.Length > 1 && random.Next(2) == 0) bytes[1] = 0;
            SucceedsOrRejects(() => type.Decode(bytes));
            SucceedsOrRejects(() => SprotoPacking.Unpack(bytes));
            SucceedsOrRejects(() => SprotoSchema.Load(bytes));
        }
    }

    [Fact]
    public void MutatedMessagesAndSchemas()
    {
        var random = new Random(12);
        var generator = new ValueGenerator(13);
        var type = AllTypes.Type("All");
        var schemaBytes = SprotoParser.Parse(AllTypesText + ExamplesText + "get 1 { request All response Person }");
        for (int i = 0; i < 3000; i++)
        {
            var message = Mutate(random, type.Encode(generator.Struct(type)));
            SucceedsOrRejects(() => type.Decode(message));
            // Reads the bytes under an unrelated schema, where well-formed fields meet other
            // types.
            SucceedsOrRejects(() => AddressBook.Decode("AddressBook", message));
            SucceedsOrRejects(() => SprotoPacking.Unpack(Mutate(random, SprotoPacking.Pack(message))));
            SucceedsOrRejects(() => SprotoSchema.Load(Mutate(random, schemaBytes)));
        }
    }

    /// <summary>
    /// Applies one to three edits: replace a byte, flip a bit, cut the tail or insert a byte. It
    /// works on a copy, so schemaBytes stays valid for the next round. A cut at position 0 empties
    /// the list and ends the loop.
    /// </summary>
    private static byte[] Mutate(Random random, byte[] bytes)
    {
        var result = bytes.ToList();
        for (int n = random.Next(1, 4); n > 0 && result.Count > 0; n--)
        {
            int at = random.Next(result.Count);
            switch (random.Next(4))
            {
                case 0: result[at] = (byte)random.Next(256); break;
                case 1: result[at] ^= (byte)(1 << random.Next(8)); break;
                case 2: result.RemoveRange(at, result.Count - at); break;
                default: result.Insert(at, (byte)random.Next(256)); break;
            }
        }
        return result.ToArray();
    }
}
