/*
 * Follows the entry component Main from loading the setting file to sending Splash. The sequence
 * reads the file, fills AppConst, starts analytics and then starts the facade; a failure on the
 * way is logged and stops the rest. Tests either let Main start by itself with AddEntry, or
 * disable it and run LoadSetting by hand with a file address. The host log lines serve as the
 * trace of how far the sequence came.
 */
using Vantoro.Engine;
using Vantoro.Host.App;

namespace Vantoro.Host.Tests.App;

public sealed class MainTests : IDisposable
{
    private const string Setting =
        "<?xml version=\"1.0\"?><root><setting version=\"2.1.0\" server=\"http://cfg.test/game/\" appid=\"42\" channel=\"store\" vtime=\"20260101\"/></root>";

    private readonly HostScene mScene = new();

    public void Dispose() => mScene.Dispose();

    [Fact]
    public void The_start_sequence_reads_the_setting_file_starts_analytics_and_sends_Splash()
    {
        mScene.WriteSetting(Setting);
        var entry = mScene.AddEntry();

        // A plain path needs no waiting: the whole sequence up to Splash fits into this one frame.
        mScene.Engine.StepFrames(1);

        // The full list is compared, so an extra, missing or reordered line fails the test.
        Assert.Equal(
            ["Load Setting File...\n" + AppConst.SettingPath, "Read Setting File...", "Start Game...", "App Splash..."],
            mScene.HostLines);
        Assert.Equal(("2.1.0", "http://cfg.test/game/", "42", "store", "20260101"),
            (AppConst.AppVersion, AppConst.ConfigURI, AppConst.AppID, AppConst.AppChannel, AppConst.Vtime));
        Assert.Same(entry, AppFacade.Instance.MainObject);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
        Assert.Equal(60, Application.targetFrameRate);
        var start = Assert.Single(mScene.AnalyticsLines());
        // Analytics must write the key masked: of its 32 characters, 28 become asterisks and the
        // last four stay readable.
        Assert.Contains($"\"method\":\"OnStart\",\"args\":[\"{new string('*', 28)}CDEF\",\"toutiao1\"]", start);
        Assert.DoesNotContain(HostScene.AnalyticsKey, start);
    }

    [Fact]
    public void A_setting_file_address_is_read_through_a_web_request()
    {
        mScene.WriteSetting(Setting);
        var address = new Uri(AppConst.SettingPath).AbsoluteUri;
        var entry = new GameObject("Main");
        var main = entry.AddComponent<Main>();
        // Disabled before the first frame, so Main does not run its own start sequence alongside
        // the coroutine started below.
        main.enabled = false;

        main.StartCoroutine(main.LoadSetting(address));

        Assert.StartsWith("file://", address);
        // The web request works in the background and needs real time, so a fixed number of frames
        // would not be reliable here.
        Assert.True(mScene.StepUntilDone(() => AppFacade.Instance.MainObject != null));
        Assert.Equal(["Load Setting File...\n" + address, "Read Setting File...", "Start Game...", "App Splash..."], mScene.HostLines);
        Assert.Equal("2.1.0", AppConst.AppVersion);
        Assert.Same(entry, AppFacade.Instance.MainObject);
    }

    [Fact]
    public void A_setting_file_address_that_cannot_be_fetched_is_logged_and_nothing_further_starts()
    {
        // No setting file has been written in this test, so the address points to nothing.
        var address = new Uri(AppConst.SettingPath).AbsoluteUri;
        var main = new GameObject("Main").AddComponent<Main>();
        main.enabled = false;

        main.StartCoroutine(main.LoadSetting(address));
        // The first line announces the load; a second one means the attempt has ended.
        Assert.True(mScene.StepUntilDone(() => mScene.HostLines.Count() > 1));

        Assert.Single(mScene.HostLines, l => l.StartsWith("Failed to Load Setting Xml: " + address + "\n", StringComparison.Ordinal));
        Assert.Equal(0, mScene.Count("Start Game..."));
        Assert.Null(AppFacade.Instance.MainObject);
    }

    [Fact]
    public void A_second_entry_component_removes_its_object_and_changes_nothing()
    {
        mScene.WriteSetting(Setting);
        var first = mScene.AddEntry();
        mScene.Engine.StepFrames(1);
        // These values differ from what the start sequence sets. If the second entry ran it again,
        // they would go back to no sleep and 60 frames, and the version would become 9.9.9.
        Screen.sleepTimeout = SleepTimeout.SystemSetting;
        Application.targetFrameRate = 30;
        AppConst.AppVersion = "changed by the update";
        mScene.WriteSetting(Setting.Replace("2.1.0", "9.9.9"));

        var second = mScene.AddEntry("Main again");
        mScene.Engine.StepFrames(1);

        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, AppFacade.Instance.MainObject);
        Assert.Equal("changed by the update", AppConst.AppVersion);
        Assert.Equal(SleepTimeout.SystemSetting, Screen.sleepTimeout);
        Assert.Equal(30, Application.targetFrameRate);
        Assert.Equal(1, mScene.Count("Read Setting File..."));
        Assert.Equal(1, mScene.Count("App Splash..."));
    }

    /// <summary>
    /// Each row gives a label, the file's content and the start of the expected message. Null
    /// content means that no file is written. The entity row must fail as unreadable, not have the
    /// entity replaced by the contents of another file.
    /// </summary>
    public static TheoryData<string, string?, string> UnusableSettingFiles => new()
    {
        { "missing", null, "Failed to Load Setting Xml: " },
        { "not XML", "version=1.0.0", "Failed to Read Setting Xml: " },
        { "unclosed element", "<root><setting version=\"1.0.0\">", "Failed to Read Setting Xml: " },
        { "external entity", "<!DOCTYPE r [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><r><setting version=\"&x;\"/></r>", "Failed to Read Setting Xml: " },
    };

    [Theory]
    [MemberData(nameof(UnusableSettingFiles))]
    public void An_unusable_setting_file_is_logged_and_nothing_further_starts(string _, string? content, string failure)
    {
        if (content != null) mScene.WriteSetting(content);
        mScene.AddEntry();

        mScene.Engine.StepFrames(3);

        // The newline after the path shows that the message goes on with more detail, so only its
        // beginning is compared.
        Assert.Single(mScene.HostLines, l => l.StartsWith(failure + AppConst.SettingPath + "\n", StringComparison.Ordinal));
        Assert.Equal(0, mScene.Count("Start Game..."));
        Assert.Null(AppFacade.Instance.MainObject);
        Assert.Empty(mScene.AnalyticsLines());
        // An unusable file is reported at information level, without an error entry.
        Assert.DoesNotContain(mScene.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Null means the last matching element lacks that attribute; empty text means no element
    /// matched and the start value remained. In the first row the nested element gives version "2"
    /// and also wipes the earlier server "a/", so elements replace each other and are not merged.
    /// Element names are case-sensitive, so "Setting" is passed over.
    /// </summary>
    public static TheoryData<string, string?, string?, string?> SettingShapes => new()
    {
        { "<r><setting version=\"1\" server=\"a/\"/><x><setting version=\"2\"/></x></r>", "2", null, null },
        { "<r><setting version=\"1\" appid=\"7\"/></r>", "1", null, "7" },
        { "<r><Setting version=\"5\"/><other version=\"6\"/></r>", "", "", "" },
        { "<?xml version=\"1.0\"?><setting version=\"3\" server=\"s/\" appid=\"a\" extra=\"x\"/>", "3", "s/", "a" },
    };

    [Theory]
    [MemberData(nameof(SettingShapes))]
    public void Every_setting_element_is_read_and_a_later_one_wins(string xml, string? version, string? server, string? appid)
    {
        mScene.WriteSetting(xml);
        mScene.AddEntry();

        mScene.Engine.StepFrames(1);

        Assert.Equal((version, server, appid), (AppConst.AppVersion, AppConst.ConfigURI, AppConst.AppID));
        // The start goes on even when no element matched and the settings stayed empty.
        Assert.NotNull(AppFacade.Instance.MainObject);
    }
}
