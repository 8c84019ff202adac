/*
 * Draws known shapes, textures and text in the shared window and checks single pixels of the
 * captured frame. Most tests pass a callback to fixture.Draw, which hooks it into the Render phase
 * for one frame and returns the pixels, with y counted up from the bottom. Two tests at the end
 * follow the mouse and the window size from raylib into the engine. Window, renderer and engine
 * outlive each test, so a test that changes the clip, the hooks or the size undoes it.
 */
using System.Numerics;

namespace Vantoro.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowTests(WindowFixture fixture)
{
    [WindowFact]
    public void AQuadLandsWhereItsScreenPixelsSayWithYUp()
    {
        // Id 0 draws in plain colour. The rectangle spans x 10 to 60 and y 20 to 50; were y
        // counted from the top, it would land at 190 to 220 and (30, 35) would be black.
        var shot = fixture.Draw(r => r.DrawRect(0, new Rect(10, 20, 50, 30), Color.red));

        Assert.Equal(WindowFixture.Width, shot.width);
        Assert.Equal(WindowFixture.Height, shot.height);
        PixelAssert.Is(Color.red, shot, 30, 35);
        PixelAssert.Is(Color.red, shot, 10, 20);
        PixelAssert.Is(Color.black, shot, 30, 15);
        PixelAssert.Is(Color.black, shot, 30, 55);
        PixelAssert.Is(Color.black, shot, 65, 35);
    }

    [WindowFact]
    public void TexturesDrawInEngineOrientationAndFollowTheirChanges()
    {
        var texture = new Texture2D(2, 2) { name = "quadrants" };
        // Pixels run from the bottom row up, left to right: red and green below, blue and white
        // above. Drawn at 80 by 80, each fills a 40 pixel quarter, and the samples lie near the
        // outer corners, far from the seams.
        texture.SetPixels([Color.red, Color.green, Color.blue, Color.white]);
        texture.Apply();
        var area = new Rect(100, 100, 80, 80);
        // Get gives 0 for a destroyed texture; without the check that id would draw a plain white
        // rectangle and the last assertion would fail.
        void Draw(RaylibRenderer r) { uint id = r.Textures.Get(texture); if (id != 0) r.DrawRect(id, area, Color.white); }

        var shot = fixture.Draw(Draw);
        PixelAssert.Is(Color.red, shot, 102, 102);
        PixelAssert.Is(Color.green, shot, 177, 102);
        PixelAssert.Is(Color.blue, shot, 102, 177);
        PixelAssert.Is(Color.white, shot, 177, 177);

        texture.SetPixel(0, 0, Color.blue);
        texture.Apply();
        PixelAssert.Is(Color.blue, fixture.Draw(Draw), 102, 102);

        // Nothing changed since the last draw, so drawing again must not upload the texture again.
        int uploads = fixture.Window.Renderer.Textures.UploadCount;
        fixture.Draw(Draw);
        Assert.Equal(uploads, fixture.Window.Renderer.Textures.UploadCount);

        EngineObject.DestroyImmediate(texture);
        PixelAssert.Is(Color.black, fixture.Draw(Draw), 140, 140);
    }

    [WindowFact]
    public void TheClipLeavesPixelsOutsideItUntouched()
    {
        var shot = fixture.Draw(r =>
        {
            // Drawn before the clip is set, so it stays although it lies outside. The clip spans x
            // 50 to 150 and y 60 to 140, and the samples sit one pixel to either side of its
            // edges.
            r.DrawRect(0, new Rect(0, 0, 40, 40), Color.blue);
            r.SetClip(new Rect(50, 60, 100, 80));
            r.DrawRect(0, new Rect(0, 0, WindowFixture.Width, WindowFixture.Height), Color.green);
            // Lifts the clip, so that it does not cut what is drawn later.
            r.SetClip(null);
        });

        PixelAssert.Is(Color.green, shot, 51, 61);
        PixelAssert.Is(Color.green, shot, 149, 139);
        PixelAssert.Is(Color.black, shot, 49, 100);
        PixelAssert.Is(Color.black, shot, 151, 100);
        PixelAssert.Is(Color.black, shot, 100, 59);
        PixelAssert.Is(Color.black, shot, 100, 141);
        PixelAssert.Is(Color.blue, shot, 20, 20);
    }

    public static TheoryData<string, string, string> Texts => new()
    {
        { "ASCII", Fonts.Latin, "Hello" },
        { "Chinese", Fonts.Cjk, "中文字" },
    };

    [WindowTheory]
    [MemberData(nameof(Texts))]
    public void TextInksTheGlyphsAndNothingBeyondThem(string _, string fontPath, string text)
    {
        using var atlas = FontAtlas.Create("test", File.ReadAllBytes(fontPath), 32)!;
        float advance = 0;
        var shot = fixture.Draw(r => advance = r.DrawText(atlas, text, new Vector2(40, 100), Color.white));

        // The baseline is at y 100, with the ascent above it and the descent, a positive number,
        // below. The advance is split evenly into one cell per glyph; real glyphs differ in width,
        // so a cell only has to hold more than 20 inked pixels.
        int top = 100 + atlas.Ascent, width = (int)advance;
        Assert.True(width > 10 * text.Length);
        int perGlyph = width / text.Length;
        for (int i = 0; i < text.Length; i++)
            Assert.True(PixelAssert.CountInk(shot, 40 + i * perGlyph, 100 - atlas.Descent, perGlyph, top - 100 + atlas.Descent, Color.black) > 20, $"glyph {i} left ink");
        // Allows 2 pixels below the descent and 4 after the advance for soft edges; beyond these
        // no pixel may differ from black.
        Assert.Equal(0, PixelAssert.CountInk(shot, 0, 0, WindowFixture.Width, 100 - atlas.Descent - 2, Color.black));
        Assert.Equal(0, PixelAssert.CountInk(shot, 40 + width + 4, 0, WindowFixture.Width - 44 - width, WindowFixture.Height, Color.black));
    }

    [WindowFact]
    public void AScreenshotIsWrittenAsAPngOfTheFrame()
    {
        // The Guid folder does not exist yet, so SavePng has to create it.
        var path = Path.Combine(Path.GetTempPath(), $"vantoro-shot-{Guid.NewGuid():N}", "frame.png");
        var hook = fixture.Engine.AddHook(FramePhase.Render, () => fixture.Window.Renderer.DrawRect(0, new Rect(0, 0, 16, 16), Color.green));
        bool saved;
        try
        {
            saved = false;
            // The callback saves from inside RunFrame, so the hook is added by hand here instead
            // of through fixture.Draw, which takes no such callback.
            fixture.Window.RunFrame(1f / 60f, () => saved = RaylibScreenshot.SavePng(path));
        }
        finally
        {
            hook.Remove();
        }

        Assert.True(saved);
        var png = Texture2D.Decode("shot", File.ReadAllBytes(path))!;
        Assert.Equal(WindowFixture.Width, png.width);
        PixelAssert.Is(Color.green, png, 8, 8);
        PixelAssert.Is(Color.black, png, 8, 30);
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }

    [WindowFact]
    public void TheMouseReachesTheEventSystemWithYUp()
    {
        // raylib counts y from the top, so 40 must arrive as 240 - 40 = 200, both at the window's
        // input and at the event system.
        Raylib_cs.Raylib.SetMousePosition(30, 40);
        fixture.Window.RunFrame(1f / 60f);

        Assert.Equal(new Vector2(30, WindowFixture.Height - 40), fixture.Window.Input.MousePosition);
        Assert.Equal(new Vector2(30, WindowFixture.Height - 40), EventSystem.current.input.mousePosition);
    }

    [WindowFact]
    public void AResizedWindowResizesTheScreen()
    {
        try
        {
            Raylib_cs.Raylib.SetWindowSize(400, 300);
            // The window system may apply a new size some frames later, so up to 10 frames are
            // run; the assertion then decides.
            for (int i = 0; i < 10 && Screen.width != 400; i++) fixture.Window.RunFrame(1f / 60f);
            Assert.Equal((400, 300), (Screen.width, Screen.height));
        }
        finally
        {
            // Later tests count on the fixture's size, so it is restored and waited for even after
            // a failure.
            Raylib_cs.Raylib.SetWindowSize(WindowFixture.Width, WindowFixture.Height);
            for (int i = 0; i < 10 && Screen.width != WindowFixture.Width; i++) fixture.Window.RunFrame(1f / 60f);
        }
        Assert.Equal((WindowFixture.Width, WindowFixture.Height), (Screen.width, Screen.height));
    }
}
