/*
 * Draws small canvases in the shared hidden window and checks the captured pixels, covering
 * images, text, masks, canvas scaling and texture repeat. A test builds its graphics with Add and
 * Child under its own canvas, runs a frame through the fixture and reads colours through
 * PixelAssert, whose origin is the bottom-left corner. Since the window outlives the tests,
 * Dispose removes the canvas before the next one draws.
 */
using System.Numerics;

namespace Vantoro.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class UiDrawingTests(WindowFixture fixture) : IDisposable
{
    private readonly GameObject _canvas = NewCanvas();

    private static GameObject NewCanvas()
    {
        var go = new GameObject("Canvas");
        go.AddComponent<Canvas>();
        return go;
    }

    /// <summary>
    /// Anchors and pivot at zero make the position the graphic's bottom-left corner, so on an
    /// unscaled canvas the numbers passed here are the pixel coordinates the assertions use.
    /// </summary>
    private T Add<T>(string name, Vector2 position, Vector2 size) where T : Graphic, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(_canvas.transform, false);
        var graphic = go.AddComponent<T>();
        var rt = graphic.rectTransform;
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return graphic;
    }

    [WindowFact]
    public void ACanvasDrawsItsImagesAndTextsAndAnUnchangedFrameRebuildsNothing()
    {
        var texture = new Texture2D(4, 4);
        var pixels = new Color[16];
        Array.Fill(pixels, Color.blue);
        texture.SetPixels(pixels);
        texture.Apply();
        Add<Image>("Plain", new Vector2(10, 10), new Vector2(40, 30)).color = Color.red;
        Add<Image>("Textured", new Vector2(60, 10), new Vector2(40, 30)).sprite = Sprite.Create(texture);
        var text = Add<Text>("Label", new Vector2(10, 120), new Vector2(300, 60));
        text.fontSize = 32;
        text.color = Color.white;
        text.text = "Hi 中文";

        var first = fixture.Window.RunFrameAndCapture(1f / 60f);
        var second = fixture.Window.RunFrameAndCapture(1f / 60f);

        // Read after the second frame: the first had to build the meshes, and nothing changed in
        // between.
        Assert.Equal(0, UIDrawList.Current!.MeshRebuilds);
        foreach (var shot in new[] { first, second })
        {
            PixelAssert.Is(Color.red, shot, 30, 25);
            PixelAssert.Is(Color.blue, shot, 80, 25);
            PixelAssert.Is(Color.black, shot, 55, 25);
            Assert.True(PixelAssert.CountInk(shot, 10, 120, 300, 60, Color.black) > 200, "the text left ink");
            // The strip from y 50 to 109 lies between the images, which end at 40, and the text
            // box, which starts at 120, so ink there would mean something was misplaced.
            Assert.Equal(0, PixelAssert.CountInk(shot, 0, 50, WindowFixture.Width, 60, Color.black));
        }
    }

    [WindowFact]
    public void AMaskClipsItsChildren()
    {
        var mask = Add<Image>("Mask", new Vector2(100, 100), new Vector2(50, 50));
        // Black like the background, so the mask's own image cannot be mistaken for the child.
        mask.color = Color.black;
        mask.gameObject.AddComponent<RectMask2D>();
        var child = new GameObject("Child");
        child.transform.SetParent(mask.transform, false);
        var inner = child.AddComponent<Image>();
        inner.color = Color.green;
        var rt = inner.rectTransform;
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        // Relative to the mask's corner, this makes the child cover 50 to 250 on both axes, well
        // past the mask's 100 to 150. The black samples at x 95 and y 155 therefore lie inside the
        // child and are dark only because of clipping.
        rt.anchoredPosition = new Vector2(-50, -50);
        rt.sizeDelta = new Vector2(200, 200);

        var shot = fixture.Window.RunFrameAndCapture(1f / 60f);

        PixelAssert.Is(Color.green, shot, 125, 125);
        PixelAssert.Is(Color.black, shot, 95, 125);
        PixelAssert.Is(Color.black, shot, 125, 155);
    }

    [WindowFact]
    public void TextOnATwiceScaledCanvasIsAsCrispAsNativeTextOfTwiceTheSize()
    {
        var text = Add<Text>("Label", new Vector2(20, 100), new Vector2(280, 100));
        text.color = Color.white;
        text.text = "Sharp 清晰 text";
        text.fontSize = 40;
        var native = fixture.Window.RunFrameAndCapture(1f / 60f);

        // The scale doubles all that follows: position (10, 50) becomes (20, 100), size 140 × 50
        // becomes 280 × 100 and font size 20 becomes 40, the same layout as the native frame.
        _canvas.AddComponent<CanvasScaler>().scaleFactor = 2f;
        text.rectTransform.anchoredPosition = new Vector2(10, 50);
        text.rectTransform.sizeDelta = new Vector2(140, 50);
        text.fontSize = 20;
        var scaled = fixture.Window.RunFrameAndCapture(1f / 60f);

        int ink = PixelAssert.CountInk(native, 20, 100, 280, 100, Color.black);
        Assert.True(ink > 1000, "the text left ink");
        int differing = 0;
        for (int y = 100; y < 200; y++)
            for (int x = 20; x < 300; x++)
            {
                Color a = native.GetPixel(x, y), b = scaled.GetPixel(x, y);
                if (MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) > 0.06f) differing++;
            }
        // Allows one differing pixel per hundred inked ones; glyphs rasterised at 20 px and
        // stretched would blur far more edges than that.
        Assert.True(differing <= ink / 100, $"{differing} of {ink} inked pixels differ from native text");
    }

    /// <summary>
    /// A pixel is white when its centre lies within the radius. For size 64 the corner centre is
    /// 31.5 from the middle on both axes, and 1984.5 exceeds 32² = 1024, so it stays clear.
    /// </summary>
    private static Sprite Disc(int size)
    {
        var texture = new Texture2D(size, size);
        var pixels = new Color[size * size];
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                pixels[y * size + x] = (x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r) <= r * r ? Color.white : Color.clear;
        texture.SetPixels(pixels);
        texture.Apply();
        return Sprite.Create(texture);
    }

    /// <summary>
    /// Unlike Add, this keeps the default anchors and pivot, so the offset runs from the parent's
    /// centre to the child's centre.
    /// </summary>
    private static Image Child(Transform parent, Color color, Vector2 offset, Vector2 size)
    {
        var go = new GameObject("Child");
        go.transform.SetParent(parent, false);
        var image = go.AddComponent<Image>();
        image.color = color;
        image.rectTransform.anchoredPosition = offset;
        image.rectTransform.sizeDelta = size;
        return image;
    }

    [WindowFact]
    public void AMaskClipsToTheShapeOfItsGraphic()
    {
        // A disc of 80 px centred at (100, 100) masks a green square larger than it.
        var mask = Add<Image>("Disc", new Vector2(60, 60), new Vector2(80, 80));
        mask.sprite = Disc(64);
        mask.color = Color.blue;
        // Hides the blue disc itself, so the black samples can only pass where neither the mask
        // nor its child is drawn.
        mask.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        Child(mask.transform, Color.green, Vector2.Zero, new Vector2(200, 200));

        var shot = fixture.Window.RunFrameAndCapture(1f / 60f);

        PixelAssert.Is(Color.green, shot, 100, 100);
        // 37 px above the centre is still within the radius of 40, whereas (64, 64) is 36 px off
        // on both axes, about 51 px away.
        PixelAssert.Is(Color.green, shot, 100, 137);
        PixelAssert.Is(Color.black, shot, 64, 64);   // inside the rectangle, outside the disc
        PixelAssert.Is(Color.black, shot, 135, 135);
        PixelAssert.Is(Color.black, shot, 100, 145); // outside the rectangle
    }

    [WindowFact]
    public void ARotatedMaskClipsToItsTurnedRectangleAndNestedMasksIntersect()
    {
        // A 60 px square turned 45° around (100, 100): its corners reach 42 px out along the axes. Inside it, a
        // 60 × 200 mask turned back upright, centred at (121, 121).
        var mask = Add<Image>("Turned", new Vector2(70, 70), new Vector2(60, 60));
        // Add put the pivot in the corner; it must move to the middle so that the square turns
        // about its centre, which the position then names.
        mask.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        mask.rectTransform.anchoredPosition = new Vector2(100, 100);
        mask.rectTransform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        mask.color = Color.blue;
        mask.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        // The parent's turn carries the offset (30, 0) to about (21, 21). Once turned back, this
        // mask spans roughly x 91 to 151 and y 21 to 221.
        var inner = Child(mask.transform, Color.red, new Vector2(30, 0), new Vector2(60, 200));
        inner.rectTransform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 4);
        inner.gameObject.AddComponent<Mask>();
        Child(inner.transform, Color.green, Vector2.Zero, new Vector2(400, 400));

        var shot = fixture.Window.RunFrameAndCapture(1f / 60f);

        // A point is inside the turned square when its x and y distances from (100, 100) add up to
        // at most 42. Here they give 56, at (120, 100) only 20, and at (121, 170) 91.
        PixelAssert.Is(Color.black, shot, 72, 72);    // in the turned square's bounds, outside the square
        PixelAssert.Is(Color.black, shot, 128, 128);
        PixelAssert.Is(Color.black, shot, 80, 100);   // in the outer mask, left of the inner one
        PixelAssert.Is(Color.green, shot, 120, 100);  // inside both
        PixelAssert.Is(Color.black, shot, 121, 170);  // in the inner one, outside the outer one
    }

    [WindowFact]
    public void ARectangleMaskAtFractionalEdgesKeepsThePixelsWhoseCentresItCovers()
    {
        // The edges fall at 100.6 and 150.4. Pixel 100 has its centre at 100.5 and is left out,
        // 101 to 149 are kept, and 150, centred at 150.5, is left out again.
        var mask = Add<Image>("Mask", new Vector2(100.6f, 100.6f), new Vector2(49.8f, 49.8f));
        mask.color = Color.black;
        mask.gameObject.AddComponent<RectMask2D>();
        Child(mask.transform, Color.green, Vector2.Zero, new Vector2(200, 200));

        var shot = fixture.Window.RunFrameAndCapture(1f / 60f);

        PixelAssert.Is(Color.black, shot, 100, 120);
        PixelAssert.Is(Color.green, shot, 101, 120);
        PixelAssert.Is(Color.green, shot, 149, 120);
        PixelAssert.Is(Color.black, shot, 150, 120);
        PixelAssert.Is(Color.black, shot, 120, 150);
        PixelAssert.Is(Color.green, shot, 120, 149);
    }

    [WindowFact]
    public void ARawImageWithAWideUvRectangleRepeatsItsTexture()
    {
        var texture = new Texture2D(4, 1);
        texture.SetPixels([Color.red, Color.red, Color.blue, Color.blue]);
        texture.Apply();
        var raw = Add<RawImage>("Tiles", new Vector2(100, 100), new Vector2(80, 20));
        raw.texture = texture;
        // A UV width of 2 spreads eight texels over 80 px, so a texel is 10 px wide and the
        // samples sit in the middle of the 20 px bands.
        raw.uvRect = new Rect(0, 0, 2, 1);

        var shot = fixture.Window.RunFrameAndCapture(1f / 60f);

        // Two copies of red | blue across 80 px, 20 px each; clamped, the second copy would be all blue.
        foreach (var (x, color) in new[] { (110, Color.red), (130, Color.blue), (150, Color.red), (170, Color.blue) })
            PixelAssert.Is(color, shot, x, 110);
    }

    public void Dispose()
    {
        // Destroyed at once, not at the end of a frame, so the frame run next already draws
        // without this canvas and leaves nothing of it for the following test.
        EngineObject.DestroyImmediate(_canvas);
        fixture.Window.RunFrame(1f / 60f);
    }
}
