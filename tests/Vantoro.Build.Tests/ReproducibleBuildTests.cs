/*
 * Checks that the resource build is reproducible and that the bytecode it stores keeps the meaning
 * of its source. Both tests use the same table-heavy Lua module: one sends it through two whole
 * builds and compares the published bytes, the other gives it straight to the Lua compiler and
 * runs source and bytecode side by side. PublishedFiles decides which outputs count in the
 * comparison, and Run executes a module in a separate luajit process. The work happens in
 * temporary folders that are deleted even when an assertion fails.
 */
using System.Diagnostics;

namespace Vantoro.Build.Tests;

public class ReproducibleBuildTests
{
    // Constant-keyed table constructors: LuaJIT dumps their hash part in an order that changes from run to run.
    private const string TemplateTables = """
        local M = {}
        local names = { alpha = 1, beta = 2, gamma = 3, delta = 4, epsilon = 5, zeta = 6, eta = 7, theta = 8 }
        function M.pick(k) return names[k], { a = 1, b = "two", c = { d = 3.5, e = true, f = false, g = 2^40 } } end
        M.colours = { red = "#f00", green = "#0f0", blue = "#00f", [10] = "ten", [-3] = "minus", [1.5] = "half" }
        return M
        """;

    [Fact]
    public void TwoCleanBuildsOfTheSameSourcesWriteTheSameBytes()
    {
        // Two copies of the sources in different folders: no path of the build machine may reach a bundle.
        var games = new[] { Paths.CopyFixture(), Paths.CopyFixture() };
        // The module goes into both copies before any build, so the two source trees hold the same
        // content and differ only in their folder.
        foreach (var game in games) File.WriteAllText(Path.Combine(game, "Lua", "game", "tables.lua"), TemplateTables);
        var first = Directory.CreateTempSubdirectory("vantoro-repro-").FullName;
        var second = Directory.CreateTempSubdirectory("vantoro-repro-").FullName;
        try
        {
            foreach (var (game, output) in games.Zip([first, second]))
            {
                // Every pair has its own empty output folder, so the second build cannot reuse
                // files or caches of the first.
                var result = ResourceBuilder.Build(Paths.Options(game, output));
                Assert.True(result.Success, string.Join("\n", result.Errors));
            }

            var published = PublishedFiles(first);
            // These two checks keep the byte comparison below from passing on an empty or nearly
            // empty list.
            Assert.Contains(published, f => f.EndsWith("version.txt", StringComparison.Ordinal));
            Assert.Contains(published, f => f.EndsWith(".ab", StringComparison.Ordinal));
            // The names are compared first, in ordinal order, so a file missing from one build
            // shows up as a list difference and not as a read error in the loop.
            Assert.Equal(published, PublishedFiles(second));
            foreach (var file in published)
                Assert.True(File.ReadAllBytes(Path.Combine(first, file)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(second, file))),
                    $"{file} differs between two clean builds");
        }
        finally
        {
            foreach (var dir in games.Append(first).Append(second)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void CanonicalBytecodeStillRunsAsItsSource()
    {
        var folder = Directory.CreateTempSubdirectory("vantoro-canon-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "tables.lua"), TemplateTables + "\n");
            File.WriteAllText(Path.Combine(folder, "run.lua"), """
                local m = dofile(arg[1])
                local n, t = m.pick("theta")
                print(n, t.a, t.b, t.c.d, t.c.e, t.c.f, t.c.g, m.colours.green, m.colours[10], m.colours[-3], m.colours[1.5])
                """);
            var build = new BuildOptions { GameFolder = folder, OutputFolder = folder };
            var compiler = new LuaCompiler(build.LuaJit64, null, Path.Combine(folder, "cache"), "lua64");
            var errors = new List<BuildError>();
            var bytecode = compiler.Compile(folder, "tables.lua", File.ReadAllBytes(Path.Combine(folder, "tables.lua")), errors);
            Assert.NotNull(bytecode);
            File.WriteAllBytes(Path.Combine(folder, "tables.bc"), bytecode);

            // dofile takes source and bytecode alike, so the same run.lua serves both and only the
            // module name changes.
            Assert.Equal(Run(folder, "tables.lua"), Run(folder, "tables.bc"));
            // The literal pins the values themselves, since two runs that print the same wrong
            // text would satisfy the line above. For example, names.theta gives 8 and 2^40 gives
            // 1099511627776.
            Assert.Equal("8\t1\ttwo\t3.5\ttrue\tfalse\t1099511627776\t#0f0\tten\tminus\thalf", Run(folder, "tables.bc"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string Run(string folder, string module)
    {
        var start = new ProcessStartInfo("luajit") { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("run.lua");
        start.ArgumentList.Add(module);
        using var process = Process.Start(start)!;
        // Output is read to its end before waiting, because a child that fills the pipe would
        // otherwise never exit.
        var output = process.StandardOutput.ReadToEnd().Trim();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, process.StandardError.ReadToEnd());
        return output;
    }

    /// <summary>Every output but the build's private state (keys, caches) and what the key makes (signatures, the host settings).</summary>
    private static List<string> PublishedFiles(string output) =>
        Directory.EnumerateFiles(output, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(output, f))
            .Where(f => !f.StartsWith(BuildLayout.Private + "/", StringComparison.Ordinal) && !f.EndsWith(".sig", StringComparison.Ordinal) && f != BuildLayout.HostSettings)
            .Order(StringComparer.Ordinal)
            .ToList();
}
