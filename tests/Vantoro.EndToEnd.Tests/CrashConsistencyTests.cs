using System.Collections.Concurrent;
using System.Diagnostics;
using Vantoro.Host.Update;
using Xunit.Abstractions;

namespace Vantoro.EndToEnd.Tests;

/// <summary>
/// The real host executable killed (SIGKILL) at random moments of its resource updates and started again: each
/// time the restarted host must finish its update and leave a cache folder whose files are exactly those its
/// version file names. Several installs run side by side, each reusing one data folder for all its kills. Each
/// host fetches several files at once, and a kill inside a file's body leaves partial bytes the next start resumes.
/// </summary>
[Trait("Category", "Slow")]
public class CrashConsistencyTests(BuiltGame game, ITestOutputHelper output) : IClassFixture<BuiltGame>
{
    private const int Lanes = 10;
    private const int KillsPerLane = 5;
    private const int Seed = 20261222;
    private const string UpdateBegins = "Load config file: ";
    private const string Started = "App Startup...";
    private const string Downloading = "downloading";
    private static readonly TimeSpan HostTimeout = TimeSpan.FromSeconds(60);
    private static readonly Dictionary<string, string> KnownGoodQuickly = new() { [KnownGood.SecondsSetting] = "0.2" };

    [Fact]
    public async Task A_host_killed_during_its_update_finishes_it_on_the_next_start_with_a_whole_cache()
    {
        Assert.True(game.Result.Success, string.Join("\n", game.Result.Errors));
        Assert.True(File.Exists(CrashHost.Executable), "host executable not found: " + CrashHost.Executable);
        var folder = Directory.CreateTempSubdirectory("vantoro-crash-").FullName;
        try
        {
            using var server = new CrashServer(game);
            var clock = Stopwatch.StartNew();
            var update = MeasureUpdate(new CrashLane(server, game, Path.Combine(folder, "calibration"), "calibration"), server.Sets[0]);

            var random = new Random(Seed);
            var count = Lanes * KillsPerLane;
            var moments = Enumerable.Range(0, count).Select(k => (k + random.NextDouble()) / count * update.TotalSeconds).ToArray();
            random.Shuffle(moments);
            var kills = new ConcurrentBag<(double Moment, string Phase)>();
            using var stop = new CancellationTokenSource();
            var lanes = Enumerable.Range(0, Lanes).Select(i =>
            {
                var lane = new CrashLane(server, game, Path.Combine(folder, "lane" + i), "lane" + i, KnownGoodQuickly);
                var mine = moments.Skip(i * KillsPerLane).Take(KillsPerLane).ToArray();
                return Task.Run(() =>
                {
                    try { RunLane(lane, server, mine, kills, stop.Token); }
                    catch
                    {
                        stop.Cancel();
                        throw;
                    }
                });
            }).ToArray();
            await Task.WhenAll(lanes);

            output.WriteLine($"update alone: {update.TotalSeconds:F2} s; {kills.Count} kills in {clock.Elapsed.TotalSeconds:F1} s");
            foreach (var phase in kills.GroupBy(k => k.Phase).OrderBy(g => g.Min(k => k.Moment)))
                output.WriteLine($"  {phase.Key}: {phase.Count()} kills, {phase.Min(k => k.Moment):F2}..{phase.Max(k => k.Moment):F2} s after the update began");
            Assert.Equal(count, kills.Count);
            // Guards the test itself: most of an update is its downloads, so most kills must land in them.
            Assert.True(kills.Count(k => k.Phase == Downloading) >= count / 5, "too few kills landed in the downloads");
            // Kills inside a file's body leave its partial bytes, which the next start asks the rest of.
            var resumed = server.Server.Ranges.Count(r => r != null);
            output.WriteLine($"{resumed} downloads resumed with a range request");
            Assert.True(resumed > 0, "no restarted host resumed a partial download");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>One uninterrupted fresh install and update: how long the update takes, from the configuration request to "Startup".</summary>
    private static TimeSpan MeasureUpdate(CrashLane lane, CrashSet set)
    {
        lane.Publish(set);
        using var host = lane.Start();
        Assert.True(host.WaitFor(UpdateBegins, HostTimeout), Context("the host did not begin its update", host));
        var clock = Stopwatch.StartNew();
        Assert.True(host.WaitFor(Started, HostTimeout), Context("the host did not finish its update", host));
        var elapsed = clock.Elapsed;
        host.Kill();
        var problems = lane.CacheProblems(set);
        Assert.True(problems.Count == 0, "after an uninterrupted update:\n" + string.Join("\n", problems));
        return elapsed;
    }

    /// <summary>Each cycle switches the lane to the other set, kills the host that updates to it, then lets a new host finish.</summary>
    private static void RunLane(CrashLane lane, CrashServer server, double[] moments, ConcurrentBag<(double, string)> kills, CancellationToken stop)
    {
        for (int k = 0; k < moments.Length; k++)
        {
            stop.ThrowIfCancellationRequested();
            var set = server.Sets[k % server.Sets.Length];
            lane.Publish(set);
            string phase;
            using (var host = lane.Start())
            {
                Assert.True(host.WaitFor(UpdateBegins, HostTimeout), Context("the host did not begin its update", host));
                Thread.Sleep(TimeSpan.FromSeconds(moments[k]));
                phase = Phase(host.Lines);
                host.Kill();
            }
            var what = $"{lane.Data}, update to set {set.Name}, killed {moments[k]:F3} s after it began ({phase})";
            using (var host = lane.Start())
            {
                Assert.True(host.WaitFor(Started, HostTimeout), Context(what + ": the next start did not finish the update", host));
                // A host killed at its start cannot be told from one that crashed there, and two in a row would undo
                // the set: this one runs until the set is known good.
                Assert.True(lane.WaitUntilKnownGood(HostTimeout), Context(what + ": the updated set never became known good", host));
                host.Kill();
            }
            var problems = lane.CacheProblems(set);
            Assert.True(problems.Count == 0, what + ":\n" + string.Join("\n", problems));
            kills.Add((moments[k], phase));
        }
    }

    /// <summary>The step of the update the host had last logged when it was killed.</summary>
    private static string Phase(string[] lines)
    {
        var phase = "loading the configuration";
        foreach (var line in lines)
        {
            if (line.Contains(Started, StringComparison.Ordinal)) phase = "after the update";
            else if (line.Contains("Update file: ", StringComparison.Ordinal)) phase = Downloading;
            else if (line.Contains("check game version: ", StringComparison.Ordinal)) phase = "checking the version";
            else if (line.Contains("Extract Config: ", StringComparison.Ordinal)) phase = "first-run copy";
        }
        return phase;
    }

    private static string Context(string what, CrashHost host) => what + "\n" + string.Join("\n", host.Lines.TakeLast(40));
}
