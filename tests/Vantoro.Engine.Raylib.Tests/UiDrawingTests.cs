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

        Assert.Equal(0, UIDrawList.Current!.MeshRebuilds);
        foreach (var shot in new[] { first, second })
        {
            PixelAssert.Is(Color.red, shot, 30, 25);
            PixelAssert.Is(Color.blue, shot, 80, 25);
            PixelAssert.Is(Color.black, shot, 55, 25);
            Assert.True(PixelAssert.CountInk(shot, 10, 120, 300, 60, Color.black) > 200, "the text left ink");
            Assert.Equal(0, PixelAssert.CountInk(shot, 0, 50, WindowFixture.Width, 60, Color.black));
        }
    }

    [WindowFact]
    public void AMaskClipsItsChildren()
    {
        var mask = Add<Image>("Mask", new Vector2(100, 100), new Vector2(50, 50));
        mask.color = Color.black;
        mask.gameObject.AddComponent<RectMask2D>();
        var child = new GameObject("Child");
        child.transform.SetParent(mask.transform, false);
        var inner = child.AddComponent<Image>();
        inner.color = Color.green;
        var rt = inner.rectTransform;
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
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
        Assert.True(differing <= ink / 100, $"{differing} of {ink} inked pixels differ from native text");
    }

    public void Dispose()
    {
        EngineObject.DestroyImmediate(_canvas);
        fixture.Window.RunFrame(1f / 60f);
    }
}
