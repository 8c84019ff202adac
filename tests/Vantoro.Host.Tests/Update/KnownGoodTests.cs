/*
 * Exercises the bookkeeping that lets a cache return to its last working set, by calling KnownGood
 * on plain text files with no server and no update running. An update begins, keeps each old file
 * aside before overwriting it, writes the version file and then reports the commit. From there the
 * new set is on trial: starts are counted until it is proven, exits cleanly or has failed twice,
 * when RestoreIfFailing puts the old set back.
 */
using System.Text;
using Vantoro.Host.Update;

namespace Vantoro.Host.Tests.Update;

/// <summary>The files an update replaces wait aside until the new set proves itself, and come back after two failed starts.</summary>
public class KnownGoodTests : IDisposable
{
    private readonly UpdateScene mScene = new(startServer: false);

    public void Dispose() => mScene.Dispose();

    private string Cache => mScene.CacheFolder;

    private string Read(string name) => File.ReadAllText(mScene.CacheFile(name));

    /// <summary>The cache holds set "v1" (a.ab, b.ab); an update replaces a.ab and adds c.ab as set "v2".</summary>
    private byte[] UpdateToV2()
    {
        Directory.CreateDirectory(Cache);
        File.WriteAllText(mScene.CacheFile("version.txt"), "v1");
        File.WriteAllText(mScene.CacheFile("a.ab"), "a1");
        File.WriteAllText(mScene.CacheFile("b.ab"), "b1");
        return Replace("v2", ("a.ab", "a2"), ("c.ab", "c2"));
    }

    /// <summary>
    /// Plays a whole update in the order the bookkeeping needs. KeepAside must come before the
    /// write, or the old content would be gone; it is also called for names not yet in the cache,
    /// such as c.ab. The version bytes are returned because a set is later refused by them.
    /// </summary>
    private byte[] Replace(string version, params (string Name, string Content)[] files)
    {
        KnownGood.BeginUpdate(Cache);
        foreach (var (name, content) in files)
        {
            KnownGood.KeepAside(Cache, name, mScene.CacheFile(name));
            File.WriteAllText(mScene.CacheFile(name), content);
        }
        var bytes = Encoding.UTF8.GetBytes(version);
        VersionCommit.Write(mScene.CacheFile("version.txt"), bytes, []);
        KnownGood.Committed(Cache, bytes);
        return bytes;
    }

    [Fact]
    public void Two_failed_starts_of_a_new_set_put_the_known_good_set_back_and_refuse_the_new_one()
    {
        var v2 = UpdateToV2();
        KnownGood.StartAttempt(Cache);
        // One unfinished start is not enough, so null is returned and nothing is put back.
        Assert.Null(KnownGood.RestoreIfFailing(Cache));
        KnownGood.StartAttempt(Cache);

        Assert.Contains("failed 2 starts in a row", KnownGood.RestoreIfFailing(Cache));

        Assert.Equal("v1", Read("version.txt"));
        Assert.Equal("a1", Read("a.ab"));
        Assert.Equal("b1", Read("b.ab"));
        Assert.False(Directory.Exists(Path.Combine(Cache, KnownGood.AsideFolder)));
        // The refusal is tied to the bytes of the version file, so "v3" may still be installed.
        Assert.True(KnownGood.IsRefused(Cache, v2));
        Assert.False(KnownGood.IsRefused(Cache, "v3"u8));
        // The restored set is not on trial: later starts do not count.
        KnownGood.StartAttempt(Cache);
        KnownGood.StartAttempt(Cache);
        Assert.Null(KnownGood.RestoreIfFailing(Cache));
    }

    [Fact]
    public void A_proven_set_drops_what_it_replaced_and_later_failures_undo_nothing()
    {
        UpdateToV2();
        Assert.Equal("a1", File.ReadAllText(Path.Combine(Cache, KnownGood.AsideFolder, "a.ab")));
        KnownGood.StartAttempt(Cache);

        // Ends the trial and drops the aside copies, after which the two starts below have nothing
        // to return to.
        KnownGood.Proven(Cache);
        KnownGood.StartAttempt(Cache);
        KnownGood.StartAttempt(Cache);

        Assert.Null(KnownGood.RestoreIfFailing(Cache));
        Assert.False(Directory.Exists(Path.Combine(Cache, KnownGood.AsideFolder)));
        Assert.Equal("a2", Read("a.ab"));
        Assert.Equal("v2", Read("version.txt"));
    }

    [Fact]
    public void Failed_starts_count_only_in_a_row()
    {
        UpdateToV2();
        KnownGood.StartAttempt(Cache);
        KnownGood.CleanExit(Cache);
        KnownGood.StartAttempt(Cache);

        Assert.Null(KnownGood.RestoreIfFailing(Cache));
        // Two starts were made, but the clean exit between them reset the count, so it stands at 1
        // and not 2.
        Assert.Equal(1, KnownGood.Read(Cache).FailedStarts);
    }

    [Fact]
    public void A_second_update_of_an_unproven_set_keeps_the_known_good_copies()
    {
        UpdateToV2();
        // a.ab holds "a2" when this update keeps it aside, and that must not replace the "a1"
        // already there. b.ab is replaced for the first time, so its "b1" is added to the same
        // known-good set.
        Replace("v3", ("a.ab", "a3"), ("b.ab", "b3"));
        KnownGood.StartAttempt(Cache);
        KnownGood.StartAttempt(Cache);

        Assert.NotNull(KnownGood.RestoreIfFailing(Cache));

        Assert.Equal("v1", Read("version.txt"));
        Assert.Equal("a1", Read("a.ab"));
        Assert.Equal("b1", Read("b.ab"));
    }

    [Fact]
    public void A_file_set_aside_by_an_update_killed_before_its_replacement_came_goes_back()
    {
        Directory.CreateDirectory(Cache);
        File.WriteAllText(mScene.CacheFile("version.txt"), "v1");
        File.WriteAllText(mScene.CacheFile("a.ab"), "a1");
        File.WriteAllText(mScene.CacheFile("b.ab"), "b1");
        KnownGood.BeginUpdate(Cache);
        KnownGood.KeepAside(Cache, "a.ab", mScene.CacheFile("a.ab"));
        KnownGood.KeepAside(Cache, "b.ab", mScene.CacheFile("b.ab"));
        // b.ab gets its replacement and a.ab does not, which is where the killed update stopped.
        // Recover therefore returns a.ab and leaves the new b.ab alone.
        File.WriteAllText(mScene.CacheFile("b.ab"), "b2");

        KnownGood.Recover(Cache);

        Assert.Equal("a1", Read("a.ab"));
        Assert.Equal("b2", Read("b.ab"));
        // Once the update is committed, the aside copies are the known-good set and stay where they are.
        Replace("v2");
        File.Delete(mScene.CacheFile("b.ab"));
        KnownGood.Recover(Cache);
        Assert.False(File.Exists(mScene.CacheFile("b.ab")));
    }

    [Fact]
    public void Committing_the_known_good_set_again_ends_the_trial()
    {
        UpdateToV2();
        // "v1" is the set held as known good, so committing it leaves nothing to try out or to
        // return to.
        KnownGood.Committed(Cache, "v1"u8);

        Assert.Null(KnownGood.Read(Cache).Trial);
        Assert.False(Directory.Exists(Path.Combine(Cache, KnownGood.AsideFolder)));
    }
}
