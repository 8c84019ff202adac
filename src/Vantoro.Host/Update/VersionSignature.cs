using System.Security.Cryptography;

namespace Vantoro.Host.Update;

/// <summary>
/// Signatures of version files. The resource build signs each version file with its private key and publishes
/// the signature beside it as name + ".sig": the Base64 text of an ECDSA P-256 signature (SHA-256, the 64-byte
/// r‖s form) over the file's exact bytes. The host verifies with the public key of the setting
/// <see cref="SettingKey"/>: a PEM "PUBLIC KEY" block, or its Base64 body alone.
/// </summary>
public static class VersionSignature
{
    public const string Suffix = ".sig";
    public const string SettingKey = "VERSION_PUBLIC_KEY";

    /// <summary>A new key pair: the private key as PKCS#8 PEM (keep it out of the repository), the public key as PEM.</summary>
    public static (string PrivateKeyPem, string PublicKeyPem) CreateKeyPair()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return (key.ExportPkcs8PrivateKeyPem(), key.ExportSubjectPublicKeyInfoPem());
    }

    /// <summary>The Base64 signature text of <paramref name="data"/>.</summary>
    public static string Sign(byte[] data, string privateKeyPem)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var key = ECDsa.Create();
        key.ImportFromPem(privateKeyPem);
        return Convert.ToBase64String(key.SignData(data, HashAlgorithmName.SHA256));
    }

    /// <summary>True only when <paramref name="signature"/> is a valid signature of <paramref name="data"/>; any malformed input is false.</summary>
    public static bool Verify(byte[] data, string? signature, string? publicKeyPem)
    {
        if (data == null || string.IsNullOrWhiteSpace(signature) || string.IsNullOrWhiteSpace(publicKeyPem)) return false;
        try
        {
            using var key = ECDsa.Create();
            if (publicKeyPem.Contains("-----BEGIN", StringComparison.Ordinal)) key.ImportFromPem(publicKeyPem);
            else key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKeyPem.Trim()), out _);
            return key.VerifyData(data, Convert.FromBase64String(signature.Trim()), HashAlgorithmName.SHA256);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            return false;
        }
    }
}
