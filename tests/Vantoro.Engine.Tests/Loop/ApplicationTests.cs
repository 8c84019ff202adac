/*
 * Checks the static Application and Screen members that an engine fills in from its options: data
 * folders, screen size, sleep timeout, target frame rate and the quit request. The tests lean on
 * the EngineTest base for a running engine and its Folder, then read the statics directly. The
 * address test creates a second engine with its own options, and the statics then answer for that
 * one.
 */
namespace Vantoro.Engine.Tests.Loop;

public class ApplicationTests : EngineTest
{
    [Fact]
    public void FoldersComeFromTheOptionsAndThePersistentOneExists()
    {
        Assert.Equal(Path.Combine(Folder, "persistent"), Application.persistentDataPath);
        Assert.True(Directory.Exists(Application.persistentDataPath));
        Assert.Equal(Path.Combine(Folder, "streaming"), Application.streamingAssetsPath);
        Assert.False(Application.persistentDataPath.EndsWith('/'));
    }

    [Fact]
    public void AStreamingAssetsAddressWithASchemeIsKeptAsItIs()
    {
        using var engine = Engine.CreateHeadless(new EngineOptions
        {
            PersistentDataPath = Path.Combine(Folder, "persistent"),
            StreamingAssetsPath = "jar:file:///data/app/base.apk!/assets/",
        });
        // Only the trailing slash goes; the scheme and the "!/" part come through unchanged.
        Assert.Equal("jar:file:///data/app/base.apk!/assets", Application.streamingAssetsPath);
    }

    [Fact]
    public void ScreenDefaultsToPortraitAndTheBackendCanResizeIt()
    {
        Assert.Equal(540, Screen.width);
        Assert.Equal(960, Screen.height);
        (int, int)? seen = null;
        Screen.Resized += (w, h) => seen = (w, h);
        Screen.SetResolution(1080, 1920);
        Assert.Equal((1080, 1920), seen);
        Assert.Equal(1080, Screen.width);
    }

    [Fact]
    public void SleepTimeoutFrameRateAndQuit()
    {
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        Assert.Equal(-1, Screen.sleepTimeout);
        Application.targetFrameRate = 60;
        Assert.Equal(60, Application.targetFrameRate);
        int quits = 0;
        Application.QuitRequested += () => quits++;
        Assert.False(Application.IsQuitRequested);
        Application.Quit();
        // The second call must not raise the event again, so quits ends at 1, not 2.
        Application.Quit();
        Assert.True(Application.IsQuitRequested);
        Assert.Equal(1, quits);
    }
}
