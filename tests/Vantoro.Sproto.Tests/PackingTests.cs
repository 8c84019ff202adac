/*
 * Checks the packed form of messages against literal bytes and by round trip. Pack works in
 * eight-byte words: a leading byte flags the non-zero bytes of a word, and ff starts a run of
 * words copied whole. Unpack therefore returns whole words, so tests that start from odd lengths
 * compare the original prefix and treat the rest as zero padding.
 */
using static Vantoro.Sproto.Tests.Schemas;

namespace Vantoro.Sproto.Tests;

public class PackingTests
{
    /// <summary>
    /// In the first case 08 00 00 00 03 00 02 00 has non-zero bytes at positions 0, 4 and 6, so its
    /// flag byte is 1 + 16 + 64 = 0x51, followed by 08 03 02.
    /// </summary>
    [Theory]
    [InlineData("08 00 00 00 03 00 02 00 19 00 00 00 aa 01 00 00", "51 08 03 02 31 19 aa 01")]
    [InlineData("", "")]
    [InlineData("00", "00")]
    [InlineData("8a 8a 8a 8a 8a 8a 8a 8a", "ff 00 8a 8a 8a 8a 8a 8a 8a 8a")]
    [InlineData("8a 8a 8a 8a 8a 8a 8a 8a 8a", "ff 00 8a 8a 8a 8a 8a 8a 8a 8a 01 8a")]
    [InlineData("00 00 00 00 00 00 00 00 01 02 03 04 05 06 07 08", "00 ff 00 01 02 03 04 05 06 07 08")]
    public void PacksByteForByte(string plain, string packed)
    {
        Assert.Equal(Hex(packed), SprotoPacking.Pack(Hex(plain)));
        var unpacked = SprotoPacking.Unpack(Hex(packed));
        Assert.Equal(Hex(plain), unpacked.AsSpan(0, Hex(plain).Length).ToArray());
        // Unpacked length rounds up to a multiple of eight: nine plain bytes come back as sixteen.
        Assert.Equal((Hex(plain).Length + 7) / 8 * 8, unpacked.Length);
    }

    [Fact]
    public void ThirtyNonZeroBytesPackAsOneRun()
    {
        // Thirty bytes fill three words and six bytes of a fourth. That padded word still joins
        // the run, so the count byte is 3 (words minus one) and two zeros follow.
        var plain = Enumerable.Repeat((byte)0x8a, 30).ToArray();
        var expected = new byte[] { 0xff, 0x03 }.Concat(plain).Concat(new byte[2]).ToArray();
        Assert.Equal(expected, SprotoPacking.Pack(plain));
        Assert.Equal(plain.Concat(new byte[2]), SprotoPacking.Unpack(expected));
    }

    [Fact]
    public void RunsLongerThan256WordsAreSplit()
    {
        var plain = Enumerable.Repeat((byte)1, 8 * 300).ToArray();
        var packed = SprotoPacking.Pack(plain);
        Assert.Equal((0xff, 0xff), (packed[0], packed[1]));
        // The count byte holds at most 255, meaning 256 words. The second header therefore sits
        // after 2 + 2048 bytes, and 43 stands for the remaining 44 of the 300 words.
        Assert.Equal((0xff, 43), (packed[2 + 256 * 8], packed[3 + 256 * 8]));
        Assert.Equal(plain, SprotoPacking.Unpack(packed));
    }

    [Fact]
    public void RandomDataOfEveryDensityRoundTrips()
    {
        var random = new Random(3);
        for (int i = 0; i < 500; i++)
        {
            var plain = new byte[random.Next(200)];
            int density = random.Next(1, 10);
            for (int j = 0; j < plain.Length; j++)
                plain[j] = random.Next(10) < density ? (byte)random.Next(1, 256) : (byte)0;
            var packed = SprotoPacking.Pack(plain);
            Assert.True(packed.Length <= SprotoPacking.MaxPackedLength(plain.Length));
            var unpacked = SprotoPacking.Unpack(packed);
            Assert.Equal(plain, unpacked.AsSpan(0, plain.Length).ToArray());
            Assert.All(unpacked.Skip(plain.Length), b => Assert.Equal(0, b));
        }
    }

    /// <summary>
    /// Each input promises more than it holds: ff lacks its count, ff 01 announces two words but
    /// brings one, and 03 flags two bytes but brings one.
    /// </summary>
    [Theory]
    [InlineData("ff", "truncated run header")]
    [InlineData("ff 01 01 02 03 04 05 06 07 08", "truncated run")]
    [InlineData("03 01", "truncated word")]
    public void TruncatedPackedDataIsAnError(string packed, string message) =>
        Assert.Contains(message, Assert.Throws<SprotoException>(() => SprotoPacking.Unpack(Hex(packed))).Message);
}
