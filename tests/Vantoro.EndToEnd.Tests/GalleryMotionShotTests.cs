namespace Vantoro.EndToEnd.Tests;

/// <summary>The gallery's animation and drawing screens drawn by the desktop renderer in a hidden window, checked by pixels.</summary>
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
        // The gradient bar (280 × 40 around 330, 210) runs from red to blue across its four vertices.
        Assert.True(GalleryShotTests.Near(shot.GetPixel(194, 210), "FF0000", 0.08f), $"the bar starts red, got {shot.GetPixel(194, 210)}");
        Assert.True(GalleryShotTests.Near(shot.GetPixel(330, 210), "801A80", 0.08f), $"the bar is purple in the middle, got {shot.GetPixel(330, 210)}");
        Assert.True(GalleryShotTests.Near(shot.GetPixel(466, 210), "0033FF", 0.08f), $"the bar ends blue, got {shot.GetPixel(466, 210)}");
    }

    [GalleryWindowFact]
    public void The_drawing_screen_shows_its_lines_and_clips_the_one_under_the_mask()
    {
        using var host = new GalleryHost(build, window: true);
        host.Open("screens.drawing");
        host.Step(0.2f);
        var shot = host.Shot("drawing");

        // The zigzag's first segment runs from (70, 770) to (170, 850).
        Assert.True(GalleryShotTests.Near(shot.GetPixel(120, 810), "E8B24C"), $"the zigzag is gold, got {shot.GetPixel(120, 810)}");
        // The wave crosses y = 300 at x = 295 inside its 220-wide mask and at x = 395 outside it.
        Assert.True(GalleryShotTests.Near(shot.GetPixel(295, 300), "29C7BF", 0.05f), $"the wave shows inside the mask, got {shot.GetPixel(295, 300)}");
        Assert.True(GalleryShotTests.Near(shot.GetPixel(395, 300), "162036"), $"the wave is clipped outside the mask, got {shot.GetPixel(395, 300)}");
    }
}
