using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.LuaHost;
using Vantoro.Host.Tests.Update;

namespace Vantoro.EndToEnd.Tests;

/// <summary>An application package that carries only the first-run files: the first start downloads the scripts and assets, then runs them.</summary>
public sealed class ThinInstallTests : IDisposable
{
    private readonly string mGame = BuiltGame.CopyOfFixture();
    private readonly UpdateScene mScene = new();
    private readonly BuiltGame mBuild;

    public ThinInstallTests()
    {
        File.WriteAllText(Path.Combine(mGame, "Installed.txt"), "# nothing but the first-run files\n");
        mBuild = BuiltGame.Of(mGame);
        mBuild.PrepareBoot(mScene);
    }

    public void Dispose()
    {
        mScene.Dispose();
        mBuild.Dispose();
        try { Directory.Delete(mGame, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void The_first_start_downloads_what_the_package_lacks_and_runs_the_downloaded_scripts()
    {
        Assert.False(File.Exists(Path.Combine(mScene.StreamingPath, "cache", "lua64.ab")));

        SceneManager.LoadScene(0);
        Assert.True(mScene.StepUntil(() => mScene.Startups == 1), string.Join("\n", mScene.Log.Lines));

        // The top-level script bundle and the "game" folder bundle both came from the server.
        Assert.Equal([42.0], AppFacade.Instance.GetManager<LuaManager>()!.CallFunction("main"));
        var fetched = mScene.Server.Requests.Select(p => p.Split('?')[0]).ToArray();
        Assert.Contains(mScene.RemotePath("lua64.ab"), fetched);
        Assert.Contains(mScene.RemotePath("lua64_game.ab"), fetched);
        Assert.Contains(mScene.RemotePath("ui_login.ab"), fetched);
        Assert.DoesNotContain(fetched, p => p.StartsWith(mScene.RemotePath("lua32"), StringComparison.Ordinal));
        Assert.DoesNotContain(mScene.RemotePath("index.ab"), fetched);
        Assert.Equal(File.ReadAllBytes(Path.Combine(mScene.Remote, "version.txt")), File.ReadAllBytes(mScene.CacheFile("version.txt")));
        Assert.Contains(mScene.Progress, p => p.label == Vantoro.Host.Update.GameManager.LabelUpdating);
        // Every manager of the boot order is part of the build; the music plays on the main object's own source.
        Assert.DoesNotContain(mScene.Log.Lines, l => l.Contains("is not part of this build"));
        var sound = Assert.IsType<Vantoro.Host.Sound.SoundManager>(AppFacade.Instance.GetManager("SoundManager"));
        Assert.Same(AppFacade.Instance.MainObject!.GetComponent<AudioSource>(), sound.Audio);
    }
}
