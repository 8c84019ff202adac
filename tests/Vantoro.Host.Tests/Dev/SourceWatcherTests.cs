/*
 * Runs SourceWatcher on a temporary folder with real file changes. The watcher is polled:
 * TakeSettled hands over the paths that have come to rest, and HasPending tells whether more are
 * waiting.
 */
using Vantoro.Host.Dev;

namespace Vantoro.Host.Tests.Dev;

public sealed class SourceWatcherTests : IDisposable
{
    private readonly string mFolder = Directory.CreateTempSubdirectory("vantoro-watch-").FullName;

    public void Dispose() => Directory.Delete(mFolder, recursive: true);

    // The operating system reports changes in its own time: the test waits for them (up to 10 s), never for a fixed time.
    private static List<string> TakeUntil(SourceWatcher watcher, Func<List<string>, bool> done)
    {
        var seen = new List<string>();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // On a timeout the paths seen so far are returned, and the caller's assertion fails on
        // them.
        while (!done(seen) && DateTime.UtcNow < deadline)
        {
            seen.AddRange(watcher.TakeSettled());
            Thread.Sleep(5);
        }
        return seen;
    }

    [Fact]
    public void A_flood_of_saves_of_one_file_is_handed_over_once_and_a_deletion_too()
    {
        Directory.CreateDirectory(Path.Combine(mFolder, "Lua", "game"));
        using var watcher = new SourceWatcher(mFolder) { SettleTime = TimeSpan.FromMilliseconds(50) };
        var file = Path.Combine(mFolder, "Lua", "game", "a.lua");
        for (int i = 0; i < 50; i++) File.WriteAllText(file, "return " + i);

        // Waiting until nothing is pending lets a second hand-over of the same file show up in the
        // list.
        var seen = TakeUntil(watcher, s => s.Contains("Lua/game/a.lua") && !watcher.HasPending);
        // Other paths, such as the folders, are filtered out; only the file's own count matters.
        Assert.Equal(["Lua/game/a.lua"], seen.Where(p => p == "Lua/game/a.lua"));

        File.Delete(file);
        Assert.Contains("Lua/game/a.lua", TakeUntil(watcher, s => s.Contains("Lua/game/a.lua")));
    }

    [Fact]
    public void Nothing_is_handed_over_while_nothing_changes()
    {
        // The files exist before the watcher does, so they must not count as changes.
        for (int i = 0; i < 200; i++) File.WriteAllText(Path.Combine(mFolder, $"f{i}.lua"), "");
        using var watcher = new SourceWatcher(mFolder);
        Assert.False(watcher.HasPending);
        Assert.Empty(watcher.TakeSettled());
    }
}
