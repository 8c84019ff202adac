/*
 * Checks how the root canvas is sized and scaled for a screen resolution, with and without a
 * CanvasScaler. The resolution is set first, and a frame is stepped before the results are read.
 */
using System.Numerics;

namespace Vantoro.Engine.Tests.UI;

public class CanvasScalerTests : UITest
{
    /// <summary>
    /// For 1536 x 2048 the ratios are 1536/1080 = 1.4222 and 2048/1920 = 1.0667. A match of 0.5
    /// gives the square root of their product, 1.2317.
    /// </summary>
    [Theory]
    [InlineData(0f, 1080, 1920, 1f)]
    [InlineData(0.5f, 1080, 1920, 1f)]
    [InlineData(1f, 1080, 1920, 1f)]
    [InlineData(0f, 1536, 2048, 1536f / 1080f)]
    [InlineData(1f, 1536, 2048, 2048f / 1920f)]
    [InlineData(0.5f, 1536, 2048, 1.2316806f)] // geometric mean of the two ratios
    [InlineData(0.5f, 540, 960, 0.5f)]
    public void The_scale_blends_width_and_height_in_log_space(float match, int width, int height, float expected)
    {
        var scaler = Canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = match;
        Screen.SetResolution(width, height);
        Engine.Step(1 / 60f);

        Near(expected, Canvas.scaleFactor, 1e-4f);
        var rt = Canvas.rectTransform;
        // The canvas size is in scaled units, so multiplying it by the scale gives the pixels
        // again.
        Near(new Vector2(width, height) / expected, rt.rect.size, 0.01f);
        Near(expected, rt.lossyScale.X, 1e-4f);
        Near(new Vector2(width / 2f, height / 2f), new Vector2(rt.position.X, rt.position.Y));
    }

    [Fact]
    public void Without_a_scaler_the_root_canvas_covers_the_screen_in_pixels()
    {
        // The rect is measured from the canvas centre, hence the negative half sizes.
        Assert.Equal(new Rect(-540, -960, 1080, 1920), Canvas.rectTransform.rect);
        Screen.SetResolution(800, 600);
        Engine.Step(1 / 60f);
        Assert.Equal(new Rect(-400, -300, 800, 600), Canvas.rectTransform.rect);
    }
}
