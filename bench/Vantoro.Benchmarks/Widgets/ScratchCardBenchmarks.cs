using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Vantoro.Engine;
using Vantoro.Engine.Raylib;
using Vantoro.Host.Widgets;
using EngineTexture = Vantoro.Engine.Texture2D;
using RaylibApi = Raylib_cs.Raylib;

namespace Vantoro.Benchmarks.Widgets;

/// <summary>
/// One frame of a 512 × 512 scratch card scratched along a stroke under Xvfb: the window host (engine step, the
/// card's brush under the polled pointer, one upload of the working texture, the UI drawn) against a plain raylib
/// loop that clears the same disc of alpha bytes in an array, uploads it and draws it. Both follow the same stroke,
/// a circle around the card's centre; each benchmark runs in its own process with its own hidden window.
/// </summary>
[MemoryDiagnoser]
public class ScratchCardBenchmarks
{
    private const int Size = ScratchStroke.Size, Brush = ScratchStroke.Brush, Width = 540, Height = 960;

    private RaylibWindow? _window;
    private ScrapeImage? _card;
    private readonly ManualInputDevice _pointer = new();
    private byte[] _pixels = [];
    private Raylib_cs.Texture2D _plainTexture;
    private int _frame;


    private static byte[] Picture()
    {
        var pixels = new byte[Size * Size * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = 180;
            pixels[i + 1] = 180;
            pixels[i + 2] = 190;
            pixels[i + 3] = 255;
        }
        return pixels;
    }

    [GlobalSetup(Target = nameof(Host))]
    public void SetUpHost()
    {
        var engine = Vantoro.Engine.Engine.CreateHeadless(new EngineOptions { ConsoleLog = false });
        _window = RaylibWindow.Open(engine, new RaylibWindowOptions { Width = Width, Height = Height, Hidden = true, Audio = false, TargetFrameRate = 0, Resizable = false });
        Vantoro.Engine.Input.device = _pointer;
        var picture = new EngineTexture(Size, Size);
        Picture().CopyTo(picture.GetRawTextureData(), 0);
        picture.Apply();
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var go = new GameObject("card", typeof(RectTransform));
        go.transform.SetParent(canvas.transform, false);
        ((RectTransform)go.transform).sizeDelta = new Vector2(Size, Size);
        go.AddComponent<Vantoro.Engine.Image>().sprite = Sprite.Create(picture);
        _card = go.AddComponent<ScrapeImage>();
        _card.radius = Brush;
        _window.RunFrame(1f / 60f);
        _card.OnPointerDown(null);
    }

    [GlobalSetup(Target = nameof(PlainRaylib))]
    public unsafe void SetUpPlain()
    {
        RaylibApi.SetConfigFlags(ConfigFlags.HiddenWindow);
        RaylibApi.InitWindow(Width, Height, "plain");
        RaylibApi.SetTargetFPS(0);
        _pixels = Picture();
        fixed (byte* p = _pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _plainTexture = RaylibApi.LoadTextureFromImage(image);
        }
    }

    [Benchmark]
    public void Host()
    {
        var (x, y) = ScratchStroke.At(_frame++);
        // The card sits at the screen's centre; its texture pixel (x, y) is that far from its bottom-left corner.
        _pointer.PointerPosition = new Vector2(Width / 2f - Size / 2f + x + 0.5f, Height / 2f - Size / 2f + y + 0.5f);
        _window!.RunFrame(1f / 60f);
    }

    [Benchmark(Baseline = true)]
    public unsafe void PlainRaylib()
    {
        var (x, y) = ScratchStroke.At(_frame++);
        ScratchStroke.ClearDisc(_pixels, x, y);
        RaylibApi.BeginDrawing();
        RaylibApi.ClearBackground(Raylib_cs.Color.Black);
        fixed (byte* p = _pixels) RaylibApi.UpdateTexture(_plainTexture, p);
        RaylibApi.DrawTexture(_plainTexture, Width / 2 - Size / 2, Height / 2 - Size / 2, Raylib_cs.Color.White);
        RaylibApi.EndDrawing();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        if (_card is not null && _card.WorkingTexture is { } t && t.Version < 10) throw new InvalidOperationException("The card was not scratched.");
        _window?.Dispose();
        if (RaylibApi.IsWindowReady()) RaylibApi.CloseWindow();
    }
}
