/*
 * Checks the sequence number of a signed version file against the record of the last one accepted.
 * Each test writes the record by hand, sets the sequence before publishing, and runs an update. A
 * higher number is accepted and recorded; a lower one stops the boot and leaves the record as it
 * was, unless the reset setting is on.
 */
using Vantoro.Host.App;
using Vantoro.Host.Update;

namespace Vantoro.Host.Tests.Update;

/// <summary>A validly signed but older version file (a replay by a cache or a proxy) is refused like an unreachable one.</summary>
public class ReplayTests : IDisposable
{
    private static readonly Dictionary<string, byte[]> Base = new()
    {
        ["index.ab"] = "i"u8.ToArray(), ["assetconfig.ab"] = "a"u8.ToArray(), ["luaconfig.ab"] = "l"u8.ToArray(),
    };

    private readonly UpdateScene mScene = new();

    public void Dispose() => mScene.Dispose();

    private string Record => Path.Combine(mScene.PersistentPath, VersionSequence.FileName);

    [Fact]
    public void An_accepted_set_records_its_sequence()
    {
        File.WriteAllText(Record, """{"version.txt": 1700000004}""");
        mScene.Install(Base);
        mScene.Sequence = 1700000005;
        mScene.Publish(new Dictionary<string, byte[]>(Base) { ["new.ab"] = "new"u8.ToArray() });
        mScene.StartUpdate();
        Assert.True(mScene.StepUntil(() => mScene.Startups == 1));
        // The seeded text has a space after the colon and this one has none, so the match comes
        // from a newly written record.
        Assert.Contains("\"version.txt\":1700000005", File.ReadAllText(Record));
    }

    [Fact]
    public void An_older_signed_set_is_refused_like_an_unreachable_version_file()
    {
        File.WriteAllText(Record, """{"version.txt": 1700000005}""");
        mScene.Install(Base);
        // One below the recorded number, the smallest step back.
        mScene.Sequence = 1700000004;
        mScene.Publish(new Dictionary<string, byte[]>(Base) { ["old.ab"] = "old"u8.ToArray() });
        mScene.StartUpdate();
        var refusal = "Replayed version file: version.txt has sequence 1700000004, older than 1700000005 already accepted";
        Assert.True(mScene.StepUntil(() => mScene.Progress.Any(p => p.label == GameManager.LabelCheckFailed + refusal)));
        Assert.Contains(mScene.HostLines, l => l.StartsWith("Failed to load version file: ", StringComparison.Ordinal) && l.EndsWith(refusal, StringComparison.Ordinal));
        // Steps on so that a startup or a download of old.ab after the refusal would be noticed.
        mScene.StepFor(0.5);
        Assert.Equal(0, mScene.Startups);
        Assert.False(File.Exists(mScene.CacheFile("old.ab")));
        Assert.Contains("1700000005", File.ReadAllText(Record));
    }

    [Fact]
    public void A_development_host_can_reset_the_record()
    {
        File.WriteAllText(Record, """{"version.txt": 1700000009}""");
        // The signature setting is read from the current settings before Use is called, and
        // carried over so that the signed file can still be verified.
        BuildSettings.Use(new Dictionary<string, string>
        {
            [VersionSignature.SettingKey] = BuildSettings.Get(VersionSignature.SettingKey),
            [VersionSequence.ResetSettingKey] = "true",
        });
        mScene.Install(Base);
        mScene.Sequence = 3;
        mScene.Publish(Base);
        mScene.StartUpdate();
        Assert.True(mScene.StepUntil(() => mScene.Startups == 1));
        // The record went down from 1700000009 to 3, which the reset setting alone allows.
        Assert.Contains("\"version.txt\":3", File.ReadAllText(Record));
    }
}
