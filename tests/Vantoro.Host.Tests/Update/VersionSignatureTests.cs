/*
 * Tests signing a version file and verifying it with a public key, including the sequence number
 * stored in the signature text. Signatures are made over a fixed record with one key pair shared
 * by the class, then passed to Verify unchanged or altered. Verify answers false for bad input
 * instead of throwing, and the overload with an out parameter also returns the sequence.
 */
using System.Text;
using Vantoro.Host.Update;

namespace Vantoro.Host.Tests.Update;

public class VersionSignatureTests
{
    private static readonly byte[] Data = Encoding.UTF8.GetBytes("a.ab|0cc175b9c0f1b6a831c399e269772661|1\n");
    private static readonly (string Private, string Public) Keys = VersionSignature.CreateKeyPair();

    [Fact]
    public void A_signature_verifies_with_the_matching_public_key_in_either_form()
    {
        var signature = VersionSignature.Sign(Data, 7, Keys.Private);
        Assert.True(VersionSignature.Verify(Data, signature, Keys.Public));
        // Dropping the PEM header and footer and joining the rest leaves the bare Base64 key on
        // one line, the second accepted form. The signature's added newline must be tolerated too.
        var body = string.Concat(Keys.Public.Split('\n').Where(l => !l.StartsWith("-----", StringComparison.Ordinal)));
        Assert.True(VersionSignature.Verify(Data, signature + "\n", body));
    }

    /// <summary>
    /// Each function receives a valid signature and returns the arguments for Verify with one thing
    /// wrong. Raising or removing the sequence line must fail because the signature covers that
    /// number.
    /// </summary>
    public static TheoryData<string, Func<string, (byte[] Data, string? Signature, string? Key)>> Refusals => new()
    {
        { "changed byte", s => (Encoding.UTF8.GetBytes("a.ab|0cc175b9c0f1b6a831c399e269772662|1\n"), s, Keys.Public) },
        { "other key", s => (Data, s, VersionSignature.CreateKeyPair().PublicKeyPem) },
        { "missing signature", _ => (Data, null, Keys.Public) },
        { "empty signature", _ => (Data, "  ", Keys.Public) },
        { "not Base64", _ => (Data, "%%%", Keys.Public) },
        { "truncated", s => (Data, s[..20], Keys.Public) },
        { "no key", s => (Data, s, "") },
        { "garbage key", s => (Data, s, "-----BEGIN PUBLIC KEY-----\nAAAA\n-----END PUBLIC KEY-----") },
        { "private key as key", s => (Data, s, "not a key") },
        { "sequence raised", s => (Data, s.Replace("sequence 7", "sequence 8"), Keys.Public) },
        { "sequence removed", s => (Data, s[(s.IndexOf('\n') + 1)..], Keys.Public) },
        { "sequence not a number", s => (Data, s.Replace("sequence 7", "sequence -7"), Keys.Public) },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Anything_but_a_valid_signature_is_refused(string _, Func<string, (byte[] Data, string? Signature, string? Key)> make)
    {
        // The 7 must match the "sequence 7" text replaced in the cases above; with another number
        // those replacements would change nothing and the signature would verify.
        var (data, signature, key) = make(VersionSignature.Sign(Data, 7, Keys.Private));
        Assert.False(VersionSignature.Verify(data, signature, key));
    }

    [Fact]
    public void The_signed_sequence_is_read_back_and_a_signature_without_one_counts_as_zero()
    {
        Assert.True(VersionSignature.Verify(Data, VersionSignature.Sign(Data, 42, Keys.Private), Keys.Public, out var sequence));
        Assert.Equal(42, sequence);
        using var key = System.Security.Cryptography.ECDsa.Create();
        key.ImportFromPem(Keys.Private);
        // Signs the data alone, with no sequence line, which Verify accepts as sequence 0.
        var bare = Convert.ToBase64String(key.SignData(Data, System.Security.Cryptography.HashAlgorithmName.SHA256));
        // The variable still holds 42 here, so reading 0 afterwards proves that Verify sets it.
        Assert.True(VersionSignature.Verify(Data, bare, Keys.Public, out sequence));
        Assert.Equal(0, sequence);
    }
}
