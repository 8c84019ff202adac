/*
 * Profiles a small script whose functions differ widely in cost and checks that the sampling
 * report points at the costly one. The constructor writes work.lua to a temporary folder and loads
 * it by file name, since the reports name functions by file and line. The tests then start a
 * profiler on that state, call frame, and read the sample count, the hot list and the folded
 * stacks.
 */
using Vantoro.Lua.Profiling;

namespace Vantoro.Lua.Tests;

public sealed class ProfilerTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("vantoro-profile-").FullName;
    readonly TestLua _lua;

    public ProfilerTests()
    {
        File.WriteAllText(Path.Combine(_folder, "work.lua"), """
            local function light(n)
              local s = 0
              for i = 1, n do s = s + i end
              return s
            end

            local function hot(n)
              local s = 0
              for i = 1, n do s = s + math.sin(i) * math.cos(i) end
              return s
            end

            function frame()
              light(1000)
              local r = hot(200000)
              return r
            end
            """);
        var loader = new LuaFileLoader();
        loader.AddSearchPath(_folder);
        _lua = new TestLua(loader);
        Assert.NotNull(_lua.State.DoFile("work.lua"));
    }

    public void Dispose()
    {
        _lua.Dispose();
        Directory.Delete(_folder, true);
    }

    [Fact]
    public void TheSamplesFindTheHotFunctionAndFoldItsStacks()
    {
        using var profiler = new LuaProfiler();
        profiler.Start(_lua.State, intervalMs: 1);
        // Runs until enough samples came in, however loaded the machine is.
        for (int i = 0; i < 5000 && profiler.Samples < 40; i++) _lua.State.Call("frame");
        profiler.Stop();
        Assert.True(profiler.Samples >= 40, $"only {profiler.Samples} samples");
        var (function, samples, share) = profiler.Hot(3)[0];
        Assert.Equal("work.lua:7 hot", function);
        Assert.True(share > 0.5, $"{function} had {share:P0} of the samples");
        var lines = profiler.Folded().TrimEnd('\n').Split('\n');
        Assert.All(lines, l => Assert.Matches(@"^\S.* \d+$", l));
        // Root first: frame (no name at its call from the host, so its place) calls hot.
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^work\.lua:13;work\.lua:hot \d+$"));
        // Each sample lands in exactly one folded line, so the counts at the line ends add up to
        // the total.
        Assert.Equal(profiler.Samples, lines.Sum(l => int.Parse(l[(l.LastIndexOf(' ') + 1)..])));
        var dump = Path.Combine(_folder, "profile.folded");
        profiler.WriteFolded(dump);
        Assert.Equal(profiler.Folded(), File.ReadAllText(dump));
    }

    [Fact]
    public void StoppedItTakesNoSamples()
    {
        using var profiler = new LuaProfiler();
        profiler.Start(_lua.State, intervalMs: 1);
        profiler.Stop();
        int taken = profiler.Samples;
        for (int i = 0; i < 20; i++) _lua.State.Call("frame");
        Assert.Equal(taken, profiler.Samples);
        Assert.False(profiler.IsRunning);
    }
}
