/*
 * Runs a scratch game whose coroutine fails on purpose and checks the failure twice: as text in
 * engine.log and as colours in a screenshot. xUnit creates the class anew for a test, so a run
 * gets its own ScratchGame, disposed afterwards.
 */
using Vantoro.Engine;

namespace Vantoro.EndToEnd.Tests;

/// <summary>The development host's error screen as the window draws it, from a game folder whose coroutine fails.</summary>
public sealed class DevErrorScreenShotTests : IDisposable
{
    private readonly ScratchGame mGame = new("vantoro-dev-shot");

    public void Dispose() => mGame.Dispose();

    [GalleryWindowFact]
    public void The_window_shows_the_error_with_its_traceback_over_the_game()
    {
        mGame.WriteBasics();
        mGame.Write("Lua/main.lua", "network = { start = function() end }\nlocal card = require 'game.card'\nfunction main() coroutine.start(card.deal) end\n");
        mGame.Write("Lua/game/card.lua", "local card = {}\nfunction card.deal()\n  coroutine.wait(0.2)\n  local hand = nil\n  return #hand\nend\nreturn card\n");
        var shot = Path.Combine(mGame.Root, "shot.png");
        var (code, output, errors) = mGame.RunGame(TimeSpan.FromMinutes(2), "--screenshot", shot, "--frames", "60");
        // The script error must not end the host, which still exits with 0; if it does not, its
        // captured output becomes the failure message.
        Assert.True(code == 0, output + errors);

        var log = File.ReadAllText(Path.Combine(mGame.Data, "engine.log"));
        Assert.Contains("game/card.lua:5: attempt to get length of local 'hand' (a nil value)", log);
        Assert.Contains("stack traceback:", log);

        var image = Texture2D.Decode("shot", File.ReadAllBytes(shot))!;
        // Screen rows from the top: the title's orange band, the message's light text below it, the dark red panel over the rest.
        int Top(int y) => image.height - 1 - y;
        // Scans full-width rows from fromY up to, but not including, toY and stops at the first
        // match. Rows count from the top, so Top converts them: at a height of 960, row 10 is y
        // 949.
        bool Any(int fromY, int toY, Func<Color, bool> match)
        {
            for (int y = fromY; y < toY; y++)
                for (int x = 0; x < image.width; x++)
                    if (match(image.GetPixel(x, Top(y)))) return true;
            return false;
        }
        Assert.True(Any(10, 50, c => c.r > 0.9f && c.g is > 0.45f and < 0.7f && c.b < 0.5f), "the orange title is drawn at the top");
        Assert.True(Any(60, 160, c => c.r > 0.9f && c.g > 0.85f && c.b > 0.8f), "the message and traceback are drawn in light text");
        var panel = image.GetPixel(image.width / 2, Top(image.height / 2));
        // The ratio tests the hue and the limit the darkness: red 0.2 with green 0.05 passes, red
        // 0.9 does not.
        Assert.True(panel.r > panel.g * 2 && panel.r < 0.3f, $"the dark red panel covers the game (saw {panel})");
    }
}
