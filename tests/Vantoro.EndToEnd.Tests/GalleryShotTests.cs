using Vantoro.Engine;

namespace Vantoro.EndToEnd.Tests;

/// <summary>Gallery screens drawn by the desktop renderer in a hidden window, checked by pixels; skipped without a display.</summary>
public sealed class GalleryShotTests(GalleryBuild build) : IClassFixture<GalleryBuild>
{
    internal static bool Near(Color a, string hex, float tolerance = 0.03f)
    {
        float r = Convert.ToInt32(hex[0..2], 16) / 255f, g = Convert.ToInt32(hex[2..4], 16) / 255f, b = Convert.ToInt32(hex[4..6], 16) / 255f;
        return MathF.Abs(a.r - r) < tolerance && MathF.Abs(a.g - g) < tolerance && MathF.Abs(a.b - b) < tolerance;
    }

    [GalleryWindowFact]
    public void The_hello_screen_draws_its_swatch_over_the_screen_background()
    {
        using var host = new GalleryHost(build, window: true);
        host.Open("screens.hello");
        var shot = host.Shot("hello");

        Assert.True(Near(shot.GetPixel(GalleryHost.Width / 2, GalleryHost.Height / 2 - 140), "E8B24C"), "the swatch is gold");
        Assert.True(Near(shot.GetPixel(20, 400), "162036"), "the screen's background is navy");
    }
}

/// <summary>A gallery test that needs a window: skipped, with the reason, where no display answers.</summary>
public sealed class GalleryWindowFactAttribute : GameWindowFactAttribute;
