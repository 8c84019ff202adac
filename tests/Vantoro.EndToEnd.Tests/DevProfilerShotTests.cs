using Vantoro.Engine;

namespace Vantoro.EndToEnd.Tests;

/// <summary>The development host's frame profiler as the window draws it, over a game whose frame calls a hot function that a script samples.</summary>
public sealed class DevProfilerShotTests : IDisposable
{
    private readonly ScratchGame mGame = new("vantoro-profiler-shot");

    public void Dispose() => mGame.Dispose();

    [GalleryWindowFact]
    public void The_window_shows_the_frame_graph_its_parts_and_the_hot_functions_over_the_game()
    {
        mGame.WriteBasics();
        mGame.Write("Lua/main.lua", "network = { start = function() end }\nlocal work = require 'game.work'\nfunction main() Profiler.start() end\nfunction Update() work.frame() end\n");
        mGame.Write("Lua/game/work.lua", """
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
        var shot = Path.Combine(mGame.Root, "shot.png");
        var (code, output, errors) = mGame.RunGame(TimeSpan.FromMinutes(2), "--screenshot", shot, "--frames", "300", "--profiler", "--debug-port", "0");
        Assert.True(code == 0, output + errors);
        Assert.Matches(@"Script debugger on 127\.0\.0\.1:\d+", output);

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
