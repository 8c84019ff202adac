using System.Text;
using System.Text.Json;
using Vantoro.Host.Update;

namespace Vantoro.Build;

/// <summary>
/// Signs the remote version files. The private key lives outside the repository: a studio passes its own with
/// --key; otherwise a development key pair is made once in the output's ".keys" folder. The matching public key
/// is written as a host settings overlay ("host-settings.json") that development hosts load.
/// </summary>
internal sealed class VersionSigner
{
    public const string KeyFolder = ".keys";
    public const string PrivateKeyFile = "version-signing.pem";
    public const string PublicKeyFile = "version-public.pem";
    public const string HostSettingsFile = "host-settings.json";

    private readonly string privateKey;

    private VersionSigner(string privateKey, string publicKey)
    {
        this.privateKey = privateKey;
        PublicKey = publicKey;
    }

    public string PublicKey { get; }

    public static VersionSigner LoadOrCreate(string outRoot, string? keyFile)
    {
        var path = keyFile ?? Path.Combine(outRoot, KeyFolder, PrivateKeyFile);
        if (!File.Exists(path))
        {
            if (keyFile != null) throw new BuildFailedException([new BuildError(keyFile, null, "signing key file not found")]);
            var (made, _) = VersionSignature.CreateKeyPair();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Vantoro.Engine.AtomicFile.WriteAllBytes(path, Encoding.ASCII.GetBytes(made));
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        var pem = File.ReadAllText(path);
        try
        {
            using var key = System.Security.Cryptography.ECDsa.Create();
            key.ImportFromPem(pem);
            return new VersionSigner(pem, key.ExportSubjectPublicKeyInfoPem());
        }
        catch (Exception e) when (e is ArgumentException or System.Security.Cryptography.CryptographicException)
        {
            throw new BuildFailedException([new BuildError(path, null, "not an EC private key in PEM form: " + e.Message)]);
        }
    }

    /// <summary>
    /// The signature text for <paramref name="data"/>; an existing signature that still verifies is kept so unchanged
    /// builds write nothing. A changed file gets a higher sequence than the one it replaces: the build's time in
    /// seconds, so a clean build into a fresh folder still outranks every set it follows.
    /// </summary>
    public byte[] Sign(byte[] data, string existingSignaturePath)
    {
        long previous = 0;
        if (File.Exists(existingSignaturePath))
        {
            var old = File.ReadAllText(existingSignaturePath);
            if (VersionSignature.Verify(data, old, PublicKey, out var kept) && kept > 0) return Encoding.ASCII.GetBytes(old);
            previous = VersionSignature.SequenceOf(old);
        }
        long sequence = Math.Max(DateTimeOffset.UtcNow.ToUnixTimeSeconds(), previous + 1);
        return Encoding.ASCII.GetBytes(VersionSignature.Sign(data, sequence, privateKey));
    }

    /// <summary>The public key as PEM and as a settings overlay a development host reads.</summary>
    public void WritePublicFiles(OutputTree output)
    {
        output.Write($"{KeyFolder}/{PublicKeyFile}", Encoding.ASCII.GetBytes(PublicKey));
        var settings = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { [VersionSignature.SettingKey] = PublicKey },
            new JsonSerializerOptions { WriteIndented = true });
        output.Write(HostSettingsFile, settings);
    }
}
