/*
 * Checks how DesktopOptions.Parse turns arguments into a window size, a game folder and a test
 * mode, and that it refuses bad input with a FormatException whose message names the option
 * concerned.
 */
using Vantoro.Desktop;

namespace Vantoro.EndToEnd.Tests;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void TheWindowSizeIsReadAsWidthByHeight()
    {
        var options = DesktopOptions.Parse(["--size", "1080x1920"]);
        Assert.Equal((1080, 1920), (options.WindowWidth, options.WindowHeight));
        Assert.Equal((540, 960), (DesktopOptions.Parse([]).WindowWidth, DesktopOptions.Parse([]).WindowHeight));
    }

    /// <summary>
    /// The cases are a missing height, a zero width, a negative height, an oversized width and
    /// words in place of numbers.
    /// </summary>
    [Theory]
    [InlineData("1080")]
    [InlineData("0x960")]
    [InlineData("540x-1")]
    [InlineData("100000x100")]
    [InlineData("wide x tall")]
    public void AWindowSizeThatIsNoSizeIsRefusedByName(string size)
    {
        var e = Assert.Throws<FormatException>(() => DesktopOptions.Parse(["--size", size]));
        Assert.Contains("--size", e.Message);
    }

    [Fact]
    public void A_game_folder_picks_the_development_host_and_its_tests_need_one()
    {
        var options = DesktopOptions.Parse(["--game", "game", "--test"]);
        Assert.Equal(("game", true), (options.GameFolder, options.RunTests));
        Assert.Null(DesktopOptions.Parse([]).GameFolder);
        // --test alone is refused, and the message names --game, the option it lacks.
        Assert.Contains("--game", Assert.Throws<FormatException>(() => DesktopOptions.Parse(["--test"])).Message);
    }
}
