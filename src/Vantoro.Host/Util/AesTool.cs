using System.Security.Cryptography;
using System.Text;
using Vantoro.Host.App;

namespace Vantoro.Host;

/// <summary>
/// AES-256 in electronic-codebook mode with RFC 5652 (PKCS #7) padding, keyed by a text that is filled
/// or cut to 32 characters. Text form: UTF-8 plain text, Base64 cipher text; byte form: byte ranges.
/// </summary>
public static class AesTool
{
    public const int AESKeyLength = 32;

    private static readonly Lazy<char> fillChar = new(ReadFillChar, LazyThreadSafetyMode.PublicationOnly);
    private static readonly Lazy<string> defaultPassword = new(() => BuildSettings.Get("AES_DEFAULT_PASSWORD"), LazyThreadSafetyMode.PublicationOnly);

    /// <summary>The character appended to short key texts (build setting "AES_FILL_CHAR").</summary>
    public static char AESFillChar => fillChar.Value;

    /// <summary>A default key text (build setting "AES_DEFAULT_PASSWORD"); no operation reads it.</summary>
    public static string DefaultPassword => defaultPassword.Value;

    /// <summary>Base64 of the encryption of the UTF-8 bytes of <paramref name="str"/>.</summary>
    public static string Encrypt(string str, string? key)
    {
        ArgumentNullException.ThrowIfNull(str);
        using var aes = CreateCipher(key);
        return Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes(str), PaddingMode.PKCS7));
    }

    /// <summary>The UTF-8 text of the decryption of the Base64 text <paramref name="str"/>.</summary>
    public static string Decrypt(string str, string? key)
    {
        ArgumentNullException.ThrowIfNull(str);
        byte[] cipher = Convert.FromBase64String(str);
        using var aes = CreateCipher(key);
        return Encoding.UTF8.GetString(aes.DecryptEcb(cipher, PaddingMode.PKCS7));
    }

    /// <summary>The encryption of <paramref name="length"/> bytes of <paramref name="array"/> from <paramref name="offset"/>.</summary>
    public static byte[] Encrypt(byte[] array, int offset, int length, string? key)
    {
        var input = Range(array, offset, length);
        using var aes = CreateCipher(key);
        return aes.EncryptEcb(input, PaddingMode.PKCS7);
    }

    /// <summary>The decryption, padding removed, of <paramref name="length"/> bytes of <paramref name="array"/> from <paramref name="offset"/>.</summary>
    public static byte[] Decrypt(byte[] array, int offset, int length, string? key)
    {
        var input = Range(array, offset, length);
        using var aes = CreateCipher(key);
        return aes.DecryptEcb(input, PaddingMode.PKCS7);
    }

    /// <summary>The key text filled with <see cref="AESFillChar"/> or cut to <see cref="AESKeyLength"/> UTF-16 code units; null counts as empty.</summary>
    public static string FmtPassword(string? s)
    {
        s ??= "";
        if (s.Length < AESKeyLength) return s.PadRight(AESKeyLength, AESFillChar);
        return s.Length > AESKeyLength ? s[..AESKeyLength] : s;
    }

    private static Aes CreateCipher(string? key)
    {
        string formatted = FmtPassword(key);
        if (!Ascii.IsValid(formatted))
            throw new ArgumentException($"The AES key text must be ASCII: only {AESKeyLength} ASCII characters make a 256-bit key.", nameof(key));
        var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(formatted);
        return aes;
    }

    private static ReadOnlySpan<byte> Range(byte[] array, int offset, int length)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (offset < 0 || length < 0 || offset > array.Length - length)
            throw new ArgumentOutOfRangeException(nameof(offset), $"Bytes {offset}..{offset}+{length} lie outside the {array.Length}-byte array.");
        return array.AsSpan(offset, length);
    }

    private static char ReadFillChar()
    {
        string value = BuildSettings.Get("AES_FILL_CHAR");
        if (value.Length != 1 || !char.IsAsciiLetter(value[0]))
            throw new InvalidOperationException($"Build setting \"AES_FILL_CHAR\" must be one ASCII letter, as {BuildSettings.FileName} gives it.");
        return value[0];
    }
}
