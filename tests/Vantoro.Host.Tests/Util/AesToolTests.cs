/*
 * Pins down how AesTool turns a password into an AES key, how long its output is, how its text and
 * byte forms relate, and which exceptions bad input raises. xUnit builds a new instance for each
 * case, so the constructor has the build settings in place before a test touches AesTool. Expected
 * keys are built with Fill, which takes the fill character from AesTool itself, so the
 * expectations follow whatever letter the settings hold. Most tests share the short key below and
 * change one input at a time.
 */
using System.Security.Cryptography;
using System.Text;
using Vantoro.Host.App;

namespace Vantoro.Host.Tests;

public class AesToolTests
{
    /// <summary>
    /// Six characters, so the tool has to add 26 fill characters to reach 32.
    /// </summary>
    private const string Key = "secret";

    public AesToolTests()
    {
        // Other tests replace the build settings wholesale; the tool reads its two once, from the file's values.
        if (BuildSettings.Get("AES_FILL_CHAR") == "")
            BuildSettings.Use(BuildSettings.Load(Path.Combine(AppContext.BaseDirectory, BuildSettings.FileName)));
    }

    private static string Fill(int count) => new(AesTool.AESFillChar, count);

    [Fact]
    public void SettingsComeFromTheBuildSettingsFile()
    {
        Assert.True(char.IsAsciiLetter(AesTool.AESFillChar));
        Assert.Matches("^[a-z]{7}$", AesTool.DefaultPassword);
        Assert.Equal(32, AesTool.AESKeyLength);
    }

    /// <summary>
    /// The second value is 32 minus the key's length: "abc" needs 29 fill characters, a full key
    /// none. Null counts as empty and becomes 32 fill characters.
    /// </summary>
    [Theory]
    [InlineData("abc", 29)]
    [InlineData("", 32)]
    [InlineData(null, 32)]
    [InlineData("0123456789abcdef0123456789abcdef", 0)]
    public void ShortKeysAreFilled(string? key, int fill)
    {
        Assert.Equal((key ?? "") + Fill(fill), AesTool.FmtPassword(key));
    }

    [Fact]
    public void LongKeysAreCutToTheirFirst32CodeUnits()
    {
        const string key = "0123456789abcdef0123456789abcdefGHIJKLMN";
        Assert.Equal(key[..32], AesTool.FmtPassword(key));
        // The two keys agree in their first 32 characters and differ after them, so equal cipher
        // texts show that the tail has no effect.
        Assert.Equal(AesTool.Encrypt("text", key), AesTool.Encrypt("text", key[..32] + "other tail"));
    }

    [Fact]
    public void NullAndEmptyKeysEncryptAlike()
    {
        Assert.Equal(AesTool.Encrypt("text", ""), AesTool.Encrypt("text", null));
    }

    [Fact]
    public void KeyBytesAreTheFormattedTextUsedDirectly()
    {
        using var aes = Aes.Create();
        // The expected bytes come from the platform's own AES: 6 key characters plus 26 fill
        // characters, one ASCII byte each, make a 256-bit key with no hashing or salt.
        aes.Key = Encoding.ASCII.GetBytes(Key + Fill(32 - Key.Length));
        byte[] expected = aes.EncryptEcb("plain"u8, PaddingMode.PKCS7);

        Assert.Equal(expected, AesTool.Encrypt("plain"u8.ToArray(), 0, 5, Key));
    }

    /// <summary>
    /// PKCS7 fills up to the next multiple of 16 and adds a whole block when the length is already
    /// one, so 15 bytes give 16 but 16 give 32. Base64 then writes 4 characters per started group
    /// of 3 bytes: 32 bytes make 11 groups, hence 44.
    /// </summary>
    [Theory]
    [InlineData(0, 16, 24)]
    [InlineData(1, 16, 24)]
    [InlineData(15, 16, 24)]
    [InlineData(16, 32, 44)]
    [InlineData(17, 32, 44)]
    [InlineData(32, 48, 64)]
    public void PaddingAlwaysAddsOneToSixteenBytes(int plainLength, int cipherLength, int base64Length)
    {
        var plain = new byte[plainLength];
        string text = new('a', plainLength);

        Assert.Equal(cipherLength, AesTool.Encrypt(plain, 0, plainLength, Key).Length);
        Assert.Equal(base64Length, AesTool.Encrypt(text, Key).Length);
    }

    [Fact]
    public void TextAndByteFormsAgree()
    {
        const string text = "Grüße, 世界! 🎲";
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        // Three spare bytes on either side of the text make a wrong offset or length change the
        // cipher text.
        var padded = new byte[utf8.Length + 6];
        utf8.CopyTo(padded, 3);

        string cipher = AesTool.Encrypt(text, Key);

        Assert.Equal(Convert.FromBase64String(cipher), AesTool.Encrypt(padded, 3, utf8.Length, Key));
        Assert.Equal(utf8, AesTool.Decrypt(Convert.FromBase64String(cipher), 0, Convert.FromBase64String(cipher).Length, Key));
    }

    [Fact]
    public void ElectronicCodebookIsDeterministicAndRepeatsEqualBlocks()
    {
        // 35 bytes: two equal blocks of 16, then "XYZ" with 13 bytes of padding. Equal blocks
        // encrypt alike, so the first two cipher blocks match and the third differs.
        var plain = Encoding.ASCII.GetBytes("0123456789abcdef0123456789abcdefXYZ");

        byte[] cipher = AesTool.Encrypt(plain, 0, plain.Length, Key);

        Assert.Equal(cipher, AesTool.Encrypt(plain, 0, plain.Length, Key));
        Assert.Equal(cipher[..16], cipher[16..32]);
        Assert.NotEqual(cipher[..16], cipher[32..48]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("hello")]
    [InlineData("0123456789abcdef")]
    [InlineData("密码很长的一段中文文本，带标点。")]
    [InlineData("emoji 🎲🎯 and ÄÖÜ")]
    public void TextRoundTrips(string text)
    {
        Assert.Equal(text, AesTool.Decrypt(AesTool.Encrypt(text, Key), Key));
    }

    [Fact]
    public void ByteRangesRoundTrip()
    {
        var data = new byte[40];
        new Random(3).NextBytes(data);

        byte[] cipher = AesTool.Encrypt(data, 5, 30, Key);

        Assert.Equal(data[5..35], AesTool.Decrypt(cipher, 0, cipher.Length, Key));
        // Offset 40 with length 0 is the end of the array and still a legal range. It encrypts to
        // one block of pure padding, which decrypts to nothing.
        Assert.Empty(AesTool.Decrypt(AesTool.Encrypt(data, 40, 0, Key), 0, 16, Key));
    }

    [Fact]
    public void DecryptedBytesThatAreNotUtf8BecomeReplacementCharacters()
    {
        // The byte 0xFF cannot occur in UTF-8, so decoding puts one U+FFFD in its place and keeps
        // the letters around it.
        byte[] cipher = AesTool.Encrypt([0x41, 0xFF, 0x42], 0, 3, Key);

        Assert.Equal("A\uFFFDB", AesTool.Decrypt(Convert.ToBase64String(cipher), Key));
    }

    /// <summary>
    /// The first text has characters outside the Base64 alphabet; the second has valid ones, but
    /// its length is not a multiple of 4.
    /// </summary>
    [Theory]
    [InlineData("not base64!")]
    [InlineData("abc")]
    public void BadBase64IsAFormatError(string text)
    {
        Assert.Throws<FormatException>(() => AesTool.Decrypt(text, Key));
    }

    [Fact]
    public void WrongKeyFailsThePaddingCheck()
    {
        // A wrong key can leave valid-looking padding by chance; this plain text and key pair does not.
        string cipher = AesTool.Encrypt("a message for the right key", Key);

        Assert.ThrowsAny<CryptographicException>(() => AesTool.Decrypt(cipher, "another key"));
    }

    /// <summary>
    /// Zero is an error too, since padding makes even an empty plain text one block long.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(17)]
    public void CipherTextsThatAreNotWholeBlocksAreErrors(int length)
    {
        Assert.ThrowsAny<CryptographicException>(() => AesTool.Decrypt(new byte[length], 0, length, Key));
        Assert.ThrowsAny<CryptographicException>(() => AesTool.Decrypt(Convert.ToBase64String(new byte[length]), Key));
    }

    /// <summary>
    /// With 10 bytes, offset 8 and length 3 would end at 11, and offset 11 is past the end even for
    /// length 0. The int.MaxValue case catches a check that adds offset and length, because that
    /// sum overflows to a negative number.
    /// </summary>
    [Theory]
    [InlineData(-1, 4)]
    [InlineData(0, 11)]
    [InlineData(11, 0)]
    [InlineData(4, -1)]
    [InlineData(8, 3)]
    [InlineData(int.MaxValue, 2)]
    public void RangesOutsideTheArrayAreRangeErrors(int offset, int length)
    {
        var array = new byte[10];
        Assert.Throws<ArgumentOutOfRangeException>(() => AesTool.Encrypt(array, offset, length, Key));
        Assert.Throws<ArgumentOutOfRangeException>(() => AesTool.Decrypt(array, offset, length, Key));
    }

    /// <summary>
    /// The last key has 31 ASCII characters and then é as its 32nd, so the bad character still lies
    /// inside the part that is kept.
    /// </summary>
    [Theory]
    [InlineData("clé")]
    [InlineData("密码")]
    [InlineData("0123456789abcdef0123456789abcde\u00e9")]
    public void NonAsciiKeysAreArgumentErrorsThatDoNotShowTheKey(string key)
    {
        var e = Assert.Throws<ArgumentException>(() => AesTool.Encrypt("text", key));
        Assert.DoesNotContain(key, e.Message);
        Assert.Throws<ArgumentException>(() => AesTool.Decrypt(AesTool.Encrypt("text", Key), key));
    }

    [Fact]
    public void NonAsciiBeyondThe32ndCharacterIsCutAway()
    {
        // The key is cut to 32 characters before the ASCII check, so the trailing characters
        // neither raise an error nor change the key.
        string key = "0123456789abcdef0123456789abcdef密码";
        Assert.Equal("text", AesTool.Decrypt(AesTool.Encrypt("text", key), key[..32]));
    }

    [Fact]
    public void NullInputsAreArgumentErrors()
    {
        Assert.Throws<ArgumentNullException>(() => AesTool.Encrypt((string)null!, Key));
        Assert.Throws<ArgumentNullException>(() => AesTool.Decrypt((string)null!, Key));
        Assert.Throws<ArgumentNullException>(() => AesTool.Encrypt(null!, 0, 0, Key));
    }
}
