using System.Globalization;
using System.Security.Cryptography;

namespace Vantoro.Host.Update;

/// <summary>
/// Signatures of version files. The resource build signs each version file with its private key and publishes
/// the signature beside it as name + ".sig": a first line "sequence N", then the Base64 text of an ECDSA P-256
/// signature (SHA-256, the 64-byte r‖s form) over that first line with its line feed followed by the file's exact
/// bytes. The sequence grows with every build that changes the file, so a host that remembers the highest one it
/// accepted can refuse an older, validly signed set replayed by a cache or a proxy; the version file itself keeps
/// its format. A signature of the file's bytes alone (no sequence line) counts as sequence 0. The host verifies
/// with the public key of the setting <see cref="SettingKey"/>: a PEM "PUBLIC KEY" block, or its Base64 body alone.
/// </summary>
public static class VersionSignature
{
    public const string Suffix = ".sig";
    public const string SettingKey = "VERSION_PUBLIC_KEY";
    const string SequencePrefix = "sequence ";

    /// <summary>A new key pair: the private key as PKCS#8 PEM (keep it out of the repository), the public key as PEM.</summary>
    public static (string PrivateKeyPem, string PublicKeyPem) CreateKeyPair()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return (key.ExportPkcs8PrivateKeyPem(), key.ExportSubjectPublicKeyInfoPem());
    }

    /// <summary>The signature file's text for <paramref name="data"/> as version <paramref name="sequence"/>.</summary>
    public static string Sign(byte[] data, long sequence, string privateKeyPem)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfNegative(sequence);
        using var key = ECDsa.Create();
        key.ImportFromPem(privateKeyPem);
        var line = SequencePrefix + sequence.ToString(CultureInfo.InvariantCulture);
        return line + "\n" + Convert.ToBase64String(key.SignData(Signed(line, data), HashAlgorithmName.SHA256));
    }

    /// <summary>True only when <paramref name="signature"/> is a valid signature of <paramref name="data"/>; any malformed input is false.</summary>
    public static bool Verify(byte[] data, string? signature, string? publicKeyPem) => Verify(data, signature, publicKeyPem, out _);

    /// <summary>Like <see cref="Verify(byte[], string?, string?)"/>, giving the signed sequence (0 for a signature without one).</summary>
    public static bool Verify(byte[] data, string? signature, string? publicKeyPem, out long sequence)
    {
        sequence = 0;
        if (data == null || string.IsNullOrWhiteSpace(signature) || string.IsNullOrWhiteSpace(publicKeyPem)) return false;
        try
        {
            if (!Split(signature, out var line, out var body, out sequence)) return false;
            using var key = ECDsa.Create();
            if (publicKeyPem.Contains("-----BEGIN", StringComparison.Ordinal)) key.ImportFromPem(publicKeyPem);
            else key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKeyPem.Trim()), out _);
            var signed = line == null ? data : Signed(line, data);
            if (key.VerifyData(signed, Convert.FromBase64String(body.Trim()), HashAlgorithmName.SHA256)) return true;
            sequence = 0;
            return false;
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            sequence = 0;
            return false;
        }
    }

    /// <summary>The sequence a signature file states, unverified (0 when it states none or is malformed).</summary>
    public static long SequenceOf(string? signature) =>
        signature != null && Split(signature, out _, out _, out var sequence) ? sequence : 0;

    // The sequence line (null when there is none), the Base64 body and the sequence; false for a malformed first line.
    static bool Split(string signature, out string? line, out string body, out long sequence)
    {
        line = null;
        sequence = 0;
        body = signature.Trim();
        if (!body.StartsWith(SequencePrefix, StringComparison.Ordinal)) return true;
        int end = body.IndexOf('\n');
        if (end < 0) return false;
        line = body[..end].TrimEnd('\r');
        body = body[(end + 1)..];
        return long.TryParse(line.AsSpan(SequencePrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out sequence);
    }

    static byte[] Signed(string sequenceLine, byte[] data)
    {
        var prefix = System.Text.Encoding.ASCII.GetBytes(sequenceLine + "\n");
        var signed = new byte[prefix.Length + data.Length];
        prefix.CopyTo(signed, 0);
        data.CopyTo(signed, prefix.Length);
        return signed;
    }
}
