namespace Vantoro.EndToEnd.Tests;

/// <summary>The gallery's animation screen drawn by the desktop renderer in a hidden window, checked by pixels.</summary>
public sealed class GalleryMotionShotTests(GalleryBuild build) : IClassFixture<GalleryBuild>
{
    [GalleryWindowFact]
    public void The_animation_screen_shows_the_walking_row_the_strip_and_the_gradient()
    {
        using var host = new GalleryHost(build, window: true);
        host.Open("screens.animation");
        host.Step(1f);
        var shot = host.Shot("animation");

        // The hero (128 × 128 around 140, 770) walks the Down row, whose cells are gold inside a dark border.
        Assert.True(GalleryShotTests.Near(shot.GetPixel(86, 716), "E8B24C"), $"the hero's row is gold, got {shot.GetPixel(86, 716)}");
        Assert.True(GalleryShotTests.Near(shot.GetPixel(77, 707), "14141E"), "the cell border is dark");
        // The strip (64 × 64 around 400, 770) always starts with a teal bar.
        Assert.True(GalleryShotTests.Near(shot.GetPixel(373, 770), "28C8BE"), $"the strip shows its bar, got {shot.GetPixel(373, 770)}");
        // The gradient bar (280 × 40 around 330, 210) runs red, then gold, then blue.
        Assert.True(GalleryShotTests.Near(shot.GetPixel(194, 210), "FF0000", 0.08f), $"the bar starts red, got {shot.GetPixel(194, 210)}");
        Assert.True(GalleryShotTests.Near(shot.GetPixel(330, 210), "FFD933", 0.08f), $"the bar is gold in the middle, got {shot.GetPixel(330, 210)}");
        Assert.True(GalleryShotTests.Near(shot.GetPixel(466, 210), "0033FF", 0.08f), $"the bar ends blue, got {shot.GetPixel(466, 210)}");
    }
}
