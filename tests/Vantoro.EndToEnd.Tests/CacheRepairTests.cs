using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.LuaHost;
using Vantoro.Host.Tests.Update;
using Vantoro.Host.Update;

namespace Vantoro.EndToEnd.Tests;

/// <summary>A cached bundle damaged on disk is refused, deleted and fetched again by the same start, instead of failing every start.</summary>
public class CacheRepairTests(BuiltGame game) : BootTests(game)
{
    [Fact]
    public void A_damaged_cached_script_bundle_is_fetched_again_and_the_game_starts()
    {
        // An installed listing that differs for the script list makes the host load it from the cache, as after an update.
        var installed = Path.Combine(mScene.StreamCache, "version.txt");
        File.WriteAllLines(installed, File.ReadAllLines(installed)
            .Select(l => l.StartsWith("luaconfig.ab|", StringComparison.Ordinal) ? "luaconfig.ab|" + new string('0', 32) + "|" + l.Split('|')[2] : l));
        SceneManager.LoadScene(0);
        Assert.True(mScene.StepUntil(() => mScene.Startups == 1), string.Join("\n", mScene.Log.Lines));
        Assert.Contains("Load AssetBundle: " + mScene.CacheFile("luaconfig.ab"), mScene.HostLines);
        // The script list of the Lua host, loaded from the cache at every start.
        var bundle = mScene.CacheFile("luaconfig.ab");
        var good = File.ReadAllBytes(bundle);
        var damaged = (byte[])good.Clone();
        damaged[damaged.Length / 2] ^= 0xFF;
        File.WriteAllBytes(bundle, damaged);

        var facade = AppFacade.Instance;
        facade.GetManager<GameManager>()!.ExitGame();
        // The restart's start fails on the damaged file, the update runs once more, and that start ends the restart.
        Assert.True(mScene.StepUntil(() => mScene.Restarts == 1), string.Join("\n", mScene.Log.Lines));

        Assert.Contains(mScene.HostLines, l => l == "A cached file failed its check and was deleted; the next update check fetches it: " + bundle);
        Assert.Contains("The start found a damaged cached file; the update runs once more to fetch it", mScene.HostLines);
        Assert.Equal(good, File.ReadAllBytes(bundle));
        Assert.Equal([42.0], facade.GetManager<LuaManager>()!.CallFunction("main"));
    }
}
