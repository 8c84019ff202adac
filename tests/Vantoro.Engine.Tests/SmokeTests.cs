/*
 * Checks that Color.Lerp blends at 0.5 and clamps a factor of 2 to the end colour.
 */
namespace Vantoro.Engine.Tests;

public class ColorTests
{
    [Fact]
    public void LerpClampsAndMixes()
    {
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), Color.Lerp(Color.black, Color.white, 0.5f));
        Assert.Equal(Color.white, Color.Lerp(Color.black, Color.white, 2f));
    }
}
