using System.Diagnostics;
using Vantoro.Engine;

namespace Vantoro.EndToEnd.Tests;

/// <summary>The development host's frame profiler as the window draws it, over a game whose frame calls a hot function that a script samples.</summary>
public sealed class DevProfilerShotTests : IDisposable
{
    private readonly string mRoot = Path.Combine(Path.GetTempPath(), "vantoro-profiler-shot", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(mRoot, recursive: true); }
        catch (IOException) { }
    }

    private void Write(string path, string text)
    {
        var full = Path.Combine(mRoot, "game", path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    [GalleryWindowFact]
    public void The_window_shows_the_frame_graph_its_parts_and_the_hot_functions_over_the_game()
    {
        Write("Setting.xml", "<root><setting version=\"1.0.0\" server=\"http://127.0.0.1:1/\" appid=\"t\" channel=\"t\" vtime=\"0\"/></root>");
        Write("AssetConfig.txt", "UI|3\n");
        Write("Lua/main.lua", "network = { start = function() end }\nlocal work = require 'game.work'\nfunction main() Profiler.start() end\nfunction Update() work.frame() end\n");
        Write("Lua/game/work.lua", """
            local work = {}
            local function churn(n)
              local s = 0
              for i = 1, n do s = s + math.sqrt(i) * math.sin(i) end
              return s
            end
            function work.frame()
              local s = churn(60000)
              return s
            end
            return work
            """);
        var shot = Path.Combine(mRoot, "shot.png");
        var data = Path.Combine(mRoot, "data");

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { CrashHost.Executable, "--game", Path.Combine(mRoot, "game"), "--data", data, "--screenshot", shot,
                     "--frames", "300", "--profiler", "--debug-port", "0" })
            start.ArgumentList.Add(a);
        using (var process = Process.Start(start)!)
        {
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)), "the host did not end");
            Assert.True(process.ExitCode == 0, output.Result + errors.Result);
            Assert.Matches(@"Script debugger on 127\.0\.0\.1:\d+", output.Result);
        }

        var image = Texture2D.Decode("shot", File.ReadAllBytes(shot))!;
        int Top(int y) => image.height - 1 - y;
        int Count(int fromY, int toY, Func<Color, bool> match)
        {
            int n = 0;
            for (int y = fromY; y < toY; y++)
                for (int x = 0; x < image.width; x++)
                    if (match(image.GetPixel(x, Top(y)))) n++;
            return n;
        }
        // The graph's bars at the top: the scripts' blue, as the hot function makes the scripts most of each frame.
        int blue = Count(8, 100, c => c.b > 0.9f && c.g is > 0.6f and < 0.8f && c.r < 0.45f);
        Assert.True(blue > 2000, $"the scripts' blue bars fill the graph ({blue} pixels)");
        Assert.True(Count(100, 260, c => c.r > 0.8f && c.g > 0.85f && c.b > 0.9f) > 500, "the numbers and the hot functions are written below the graph");
    }
}
