using System.Text;
using System.Text.Json;
using Vantoro.Host.Update;

namespace Vantoro.Build;

/// <summary>
/// Signs the remote version files. The private key never leaves the build machine: a studio passes its own with
/// --key; otherwise a development key pair is made once in the output's private folder. A key inside a folder
/// the build publishes, ships in the application package or rewrites is refused. The matching public key is
/// written as a host settings overlay ("host-settings.json") that development hosts load.
/// </summary>
internal sealed class VersionSigner
{
    // What each output folder is, for the refusal of a key inside it.
    private static readonly (string Folder, string What)[] KeyForbidden =
    [
        (BuildLayout.Published, "the published folder, which a static server or CDN serves to everyone"),
        (BuildLayout.Streaming, "the installed package, which ships to every player"),
        (BuildLayout.Bundles, "the bundle folder, which the build rewrites"),
    ];

    private readonly string privateKey;

    private VersionSigner(string privateKey, string publicKey)
    {
        this.privateKey = privateKey;
        PublicKey = publicKey;
    }

    public string PublicKey { get; }

    public static VersionSigner LoadOrCreate(BuildLayout layout, string? keyFile)
    {
        var path = keyFile ?? layout.Path(BuildLayout.SigningKey);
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
        output.Write(BuildLayout.PublicKey, Encoding.ASCII.GetBytes(PublicKey));
        var settings = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { [VersionSignature.SettingKey] = PublicKey },
            new JsonSerializerOptions { WriteIndented = true });
        output.Write(BuildLayout.HostSettings, settings);
    }

    /// <summary>Refuses a signing key (<paramref name="keyFile"/>, or the default place) inside a folder the build publishes, ships or rewrites.</summary>
    public static void RefuseExposed(BuildLayout layout, string? keyFile)
    {
        var shown = keyFile ?? BuildLayout.SigningKey;
        var key = RealPath(keyFile ?? layout.Path(BuildLayout.SigningKey));
        foreach (var (folder, what) in KeyForbidden)
        {
            var inside = RealPath(layout.Path(folder)) + Path.DirectorySeparatorChar;
            if (key.StartsWith(inside, StringComparison.Ordinal))
                throw new BuildFailedException([new BuildError(shown, null,
                    $"the signing key may not be inside {what} ({layout.Path(folder)}); keep it on the build machine outside those folders (by default {BuildLayout.SigningKey} of the output)")]);
        }
    }

    // The full path with every symbolic link on the way resolved, as far as the path exists.
    private static string RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        var current = Path.GetPathRoot(full)!;
        foreach (var part in full[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            var target = info.Exists ? info.ResolveLinkTarget(returnFinalTarget: true) : null;
            current = target is null ? next : RealPath(target.FullName);
        }
        return current;
    }
}
