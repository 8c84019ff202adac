/*
 * Takes one host installation, the lane, through five starts against a local server: one on a good
 * set, two on a set whose main raises an error, one that restores the good set and one that must
 * stay on it. The lane's cache and data folders carry the failure count and the restored files
 * from one process to the next, so the order of the starts is the test itself. Results are read
 * from the host's log lines, the cached files and the analytics log.
 */
using System.Text;
using Vantoro.Host.Update;

namespace Vantoro.EndToEnd.Tests;

/// <summary>
/// The real host updated to a set whose scripts fail in <c>main</c>: after two failed starts in a row the third start
/// puts the known-good set back, says why in the log, the analytics log and to the scripts, and later starts stay on
/// it instead of fetching the failing set again.
/// </summary>
[Trait("Category", "Slow")]
public class KnownGoodFallbackTests(BuiltGame game) : IClassFixture<BuiltGame>
{
    /// <summary>
    /// Applies to each awaited line separately, not to a whole start.
    /// </summary>
    private static readonly TimeSpan HostTimeout = TimeSpan.FromSeconds(60);
    private const string Started = "App Startup...";
    private const string StartFailed = "The game could not start: ";

    /// <summary>
    /// Starts the host, waits for each text in turn and then kills the process, so a start lasts
    /// just long enough to show them. The host is returned for its captured lines, and the caller
    /// disposes it.
    /// </summary>
    private static CrashHost Run(CrashLane lane, params string[] waits)
    {
        var host = lane.Start();
        foreach (var wait in waits)
            Assert.True(host.WaitFor(wait, HostTimeout), $"no \"{wait}\" in:\n" + string.Join("\n", host.Lines.TakeLast(30)));
        host.Kill();
        return host;
    }

    [Fact]
    public void A_set_that_fails_its_starts_twice_is_undone_and_not_fetched_again()
    {
        Assert.True(game.Result.Success, string.Join("\n", game.Result.Errors));
        var folder = Directory.CreateTempSubdirectory("vantoro-known-good-").FullName;
        try
        {
            using var server = new CrashServer(game);
            // This main prints knownGoodRestored, which is nil on an ordinary start and holds the
            // reason on the start that restored the set. The later waits tell the two apart by
            // this line.
            var good = server.PublishEdited("good", game, dir => File.WriteAllText(Path.Combine(dir, "Lua", "main.lua"), """
                local logic = require "game/logic"
                function main()
                  print("restored: " .. tostring(LuaHelper.GetGameManager().knownGoodRestored))
                  return logic.answer()
                end
                """));
            var bad = server.PublishEdited("bad", game, dir => File.WriteAllText(Path.Combine(dir, "Lua", "main.lua"), """
                function main() error("this release is broken") end
                """));
            // Half a second is enough here for a start to count as proven, which keeps the first
            // run short.
            var lane = new CrashLane(server, game, Path.Combine(folder, "lane"), "lane",
                new Dictionary<string, string> { [KnownGood.SecondsSetting] = "0.5" });

            lane.Publish(good);
            // The wait for "proved itself" has to come before the bad set is published, as the
            // fallback needs a set that has proven good.
            using (Run(lane, "restored: nil", "proved itself")) { }
            lane.Publish(bad);
            using (Run(lane, StartFailed + "main.lua")) { }
            using (Run(lane, StartFailed + "main.lua")) { }
            // The count is read from the cache after both processes have ended, so it has survived
            // between starts.
            Assert.Equal(2, KnownGood.Read(lane.Cache).FailedStarts);

            // The third start must undo the update before it runs any script: it reaches Started
            // with no failed start in its log.
            using (var restored = Run(lane, "Resource update undone: the updated resource set failed 2 starts in a row", Started, "restored: the updated resource set failed"))
                Assert.DoesNotContain(restored.Lines, l => l.Contains(StartFailed, StringComparison.Ordinal));
            Assert.Equal(good.VersionBytes, File.ReadAllBytes(Path.Combine(lane.Cache, "version.txt")));
            // Every file of the good set is back, or installed with its hash (the host never fetches the other width's script bundle).
            foreach (var (name, (md5, _)) in good.Files.Where(f => !f.Key.StartsWith("lua32", StringComparison.Ordinal)))
            {
                var path = Path.Combine(lane.Cache, name);
                Assert.True(File.Exists(path) ? CrashSet.Md5(path) == md5 : server.Installed.Files[name].Md5 == md5, name + " is not the good set's");
            }
            var analytics = File.ReadAllText(Path.Combine(lane.Data, Vantoro.Platform.AnalyticsLog.FileName), Encoding.UTF8);
            Assert.Contains(GameManager.KnownGoodEvent, analytics);

            // The server still offers the bad set, as nothing was published since. This start must
            // recognise it and download nothing, and it prints nil because the restoring happened
            // in the start before.
            using (var later = Run(lane, "was undone; the known-good set stays", Started, "restored: nil"))
            {
                Assert.DoesNotContain(later.Lines, l => l.Contains(StartFailed, StringComparison.Ordinal));
                // Matches the message at the start of a line or after a prefix.
                Assert.DoesNotContain(later.Lines, l => l.StartsWith("Update file: ", StringComparison.Ordinal) || l.Contains(" Update file: ", StringComparison.Ordinal));
            }
            Assert.Equal(good.VersionBytes, File.ReadAllBytes(Path.Combine(lane.Cache, "version.txt")));
        }
        finally
        {
            // A folder that cannot be deleted must not hide the test's own result.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
