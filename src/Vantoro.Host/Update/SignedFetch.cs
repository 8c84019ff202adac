using System.Collections;
using Vantoro.Engine;
using Vantoro.Host.App;

namespace Vantoro.Host.Update;

/// <summary>
/// Gets a remote version file and its signature (name + ".sig") and verifies the signature with the public key
/// of the build settings. A missing key, a missing signature or a wrong one is an <see cref="Error"/>, exactly
/// like an unreachable file, so an unverified file list is never used; so is a validly signed file older than one
/// this host already accepted (<see cref="VersionSequence"/>).
/// </summary>
internal sealed class SignedFetch(string name)
{
    public string Url { get; } = AppConst.AssetPath + name + "?r=" + Util.GetTime();

    public byte[] Bytes { get; private set; } = [];

    public string Text { get; private set; } = "";

    /// <summary>Why the file cannot be used, or null once <see cref="Run"/> has fetched and verified it.</summary>
    public string? Error { get; private set; } = "not fetched";

    public IEnumerator Run()
    {
        using (var request = UpdateLimits.Listing(Url))
        {
            yield return request;
            if (request.isNetworkError || request.isHttpError)
            {
                Error = request.error;
                yield break;
            }
            Bytes = request.data;
            Text = request.text;
        }
        var signatureUrl = AppConst.AssetPath + name + VersionSignature.Suffix + "?r=" + Util.GetTime();
        using (var signature = UpdateLimits.Listing(signatureUrl))
        {
            yield return signature;
            var publicKey = BuildSettings.Get(VersionSignature.SettingKey);
            if (signature.isNetworkError || signature.isHttpError) Error = "Signature unavailable: " + signatureUrl + "\n" + signature.error;
            else if (string.IsNullOrWhiteSpace(publicKey)) Error = "Signature not checked: no public key in the setting " + VersionSignature.SettingKey;
            else if (!VersionSignature.Verify(Bytes, signature.text, publicKey, out var sequence)) Error = "Signature check failed: " + name;
            else Error = VersionSequence.Accept(name, sequence);
        }
    }
}
