/*
 * Checks the paths AppConst derives from the engine's folders and its own settings, and its
 * process bitness flag. The settings are static, so a HostScene puts them back to start values
 * before each test changes them.
 */
using Vantoro.Engine;
using Vantoro.Host.App;

namespace Vantoro.Host.Tests.App;

public sealed class AppConstTests : IDisposable
{
    private readonly HostScene mScene = new();

    public void Dispose() => mScene.Dispose();

    [Fact]
    public void Paths_follow_the_folders_and_the_current_settings()
    {
        AppConst.AppVersion = "1.2.3";
        AppConst.ConfigURI = "http://cfg.test/base/";
        AppConst.AssetURI = "http://cdn.test/res/";

        Assert.Equal("http://cfg.test/base/1.2.3/config.txt", AppConst.ConfigPath);
        Assert.Equal(Application.persistentDataPath + "/cache/1.2.3/", AppConst.CachePath);
        Assert.Equal("http://cdn.test/res/android/", AppConst.AssetPath);
        Assert.Equal(Application.streamingAssetsPath + "/cache/", AppConst.StreamPath);
        Assert.Equal(Application.streamingAssetsPath + "/Setting.xml", AppConst.SettingPath);
        Assert.Equal(Application.streamingAssetsPath + "/abfile.zip", AppConst.ABZipPath);
        Assert.Equal(Application.persistentDataPath + "/data/", AppConst.DataPath);

        // Changed after the first reads on purpose: the paths must be worked out on each read, not
        // kept from the earlier one.
        AppConst.AppVersion = "2.0.0";
        AppConst.OS = "ios";
        Assert.Equal("http://cfg.test/base/2.0.0/config.txt", AppConst.ConfigPath);
        Assert.Equal("http://cdn.test/res/ios/", AppConst.AssetPath);
    }

    [Fact]
    public void A_setting_without_a_value_counts_as_empty_text_in_paths()
    {
        // Null joins as empty text, so the version's place in the cache path collapses and leaves
        // two slashes in a row.
        AppConst.AppVersion = null;
        AppConst.ConfigURI = null;

        Assert.Equal("/config.txt", AppConst.ConfigPath);
        Assert.EndsWith("/cache//", AppConst.CachePath);
    }

    [Fact]
    public void Is32Bit_answers_for_this_process_and_logs_on_every_read()
    {
        Assert.Equal(IntPtr.Size == 4, AppConst.Is32Bit);
        // The value is discarded; this second read exists to bring the log count to 2.
        _ = AppConst.Is32Bit;

        Assert.Equal(2, mScene.Count(IntPtr.Size == 8 ? "System is 64 bit" : "System is 32 bit"));
    }
}
