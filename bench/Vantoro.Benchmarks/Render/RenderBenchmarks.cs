/*
 * Compares a frame of the window host with a hand-written raylib loop over the same scene. The
 * position and label helpers feed both sides, so a change there moves both scenes together. Each
 * benchmark has its own setup, which opens a hidden window and prepares textures, font and
 * strings, leaving only the frame itself to be timed. CleanUp serves both and copes with whichever
 * half was never set up.
 */
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Vantoro.Engine;
using Vantoro.Engine.Raylib;
using EngineColor = Vantoro.Engine.Color;
using EngineFont = Vantoro.Engine.Font;
using EngineTexture = Vantoro.Engine.Texture2D;
using RaylibApi = Raylib_cs.Raylib;

namespace Vantoro.Benchmarks.Render;

/// <summary>
/// One frame of a 540×960 canvas with 2,000 images and 500 texts under Xvfb: the window host (engine step, UI draw
/// list, batched drawing) against a plain raylib loop drawing the same quads and glyphs. Each benchmark runs in its
/// own process, so each opens its own hidden window.
/// </summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    private const int Images = 2000, Texts = 500, FontSize = 16;
    private const string FontFile = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    private RaylibWindow? _window;
    private Raylib_cs.Texture2D _plainTexture;
    private Raylib_cs.Font _plainFont;
    private readonly List<nint> _plainTexts = new();

    /// <summary>
    /// 50 columns by 40 rows, measured from the bottom left. The last image starts at y = 4 + 39 *
    /// 12 = 472 and ends at 480, below the first text at 500.
    /// </summary>
    private static Vector2 ImagePosition(int i) => new(4 + i % 50 * 10.6f, 4 + i / 50 * 12f);
    /// <summary>
    /// Five columns by 100 rows. The rows are 4.5 apart while a text is 20 high, so neighbouring
    /// rows overlap.
    /// </summary>
    private static Vector2 TextPosition(int i) => new(4 + i % 5 * 106f, 500 + i / 5 * 4.5f);
    private static string Label(int i) => $"Item {i} 物品";

    [GlobalSetup(Target = nameof(Host))]
    public void SetUpHost()
    {
        var engine = Vantoro.Engine.Engine.CreateHeadless(new EngineOptions { ConsoleLog = false });
        _window = RaylibWindow.Open(engine, new RaylibWindowOptions { Hidden = true, Audio = false, TargetFrameRate = 0, Resizable = false });
        var texture = new EngineTexture(16, 16);
        var pixels = new EngineColor[256];
        Array.Fill(pixels, new EngineColor(0.2f, 0.6f, 1f));
        texture.SetPixels(pixels);
        texture.Apply();
        var sprite = Sprite.Create(texture);
        var font = new EngineFont("wqy", TrueTypeCollection.ExtractFace(File.ReadAllBytes(FontFile)));
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < Images; i++) Place<Vantoro.Engine.Image>(canvas, ImagePosition(i), new Vector2(8, 8)).sprite = sprite;
        for (int i = 0; i < Texts; i++)
        {
            var text = Place<Text>(canvas, TextPosition(i), new Vector2(104, 20));
            text.font = font;
            text.fontSize = FontSize;
            text.text = Label(i);
        }
        // The first frame may build meshes and rasterise glyphs; the second must rebuild nothing,
        // or the benchmark would time mesh building as well as drawing.
        _window.RunFrame(1f / 60f);
        _window.RunFrame(1f / 60f);
        if (UIDrawList.Current!.MeshRebuilds != 0) throw new InvalidOperationException("An unchanged frame rebuilt meshes.");
    }

    /// <summary>
    /// With anchors and pivot at zero, the position is the offset of the graphic's bottom left
    /// corner from that of the canvas. PlainRaylib relies on this when it converts the same
    /// positions.
    /// </summary>
    private static T Place<T>(GameObject canvas, Vector2 position, Vector2 size) where T : Graphic, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.transform.SetParent(canvas.transform, false);
        var graphic = go.AddComponent<T>();
        var rt = graphic.rectTransform;
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return graphic;
    }

    [GlobalSetup(Target = nameof(PlainRaylib))]
    public unsafe void SetUpPlain()
    {
        // Raylib reads this flag when the window is created, so it has to come before InitWindow.
        // The texture and font loads below need the open window's graphics context.
        RaylibApi.SetConfigFlags(ConfigFlags.HiddenWindow);
        RaylibApi.InitWindow(540, 960, "plain");
        RaylibApi.SetTargetFPS(0);
        // The same colour as the host's sprite: 0.2, 0.6 and 1 times 255 give 51, 153 and 255.
        var image = RaylibApi.GenImageColor(16, 16, new Raylib_cs.Color(51, 153, 255, 255));
        _plainTexture = RaylibApi.LoadTextureFromImage(image);
        RaylibApi.UnloadImage(image);
        // Only the code points listed here are baked into the font. The set removes repeats: the
        // 500 labels share 17 characters, two of them Chinese.
        var codePoints = new HashSet<int>();
        for (int i = 0; i < Texts; i++)
        {
            var label = Label(i);
            foreach (var rune in label.EnumerateRunes()) codePoints.Add(rune.Value);
            // Native, zero-terminated copies let the draw loop pass pointers without converting
            // strings on each frame. They belong to this class until CleanUp frees them.
            var utf8 = Encoding.UTF8.GetBytes(label + "\0");
            var native = (nint)RaylibApi.MemAlloc((uint)utf8.Length);
            utf8.CopyTo(new Span<byte>((void*)native, utf8.Length));
            _plainTexts.Add(native);
        }
        var face = TrueTypeCollection.ExtractFace(File.ReadAllBytes(FontFile));
        // Baked at the size it is drawn at, so the glyphs are not rescaled.
        _plainFont = RaylibApi.LoadFontFromMemory(".ttf", face, FontSize, codePoints.ToArray(), codePoints.Count);
    }

    [Benchmark]
    public void Host() => _window!.RunFrame(1f / 60f);

    [Benchmark(Baseline = true)]
    public unsafe void PlainRaylib()
    {
        RaylibApi.BeginDrawing();
        RaylibApi.ClearBackground(Raylib_cs.Color.Black);
        var source = new Rectangle(0, 0, 16, 16);
        for (int i = 0; i < Images; i++)
        {
            var p = ImagePosition(i);
            // Raylib measures y downwards from the top, so the top edge is the height less the
            // position and the image's own 8. Image 0, at y = 4, is drawn at 948.
            RaylibApi.DrawTexturePro(_plainTexture, source, new Rectangle(p.X, 960 - p.Y - 8, 8, 8), Vector2.Zero, 0, Raylib_cs.Color.White);
        }
        for (int i = 0; i < Texts; i++)
        {
            var p = TextPosition(i);
            RaylibApi.DrawTextEx(_plainFont, (sbyte*)_plainTexts[i], new Vector2(p.X, 960 - p.Y - 20), FontSize, 0, Raylib_cs.Color.White);
        }
        RaylibApi.EndDrawing();
    }

    [GlobalCleanup]
    public unsafe void CleanUp()
    {
        _window?.Dispose();
        foreach (var text in _plainTexts) RaylibApi.MemFree((void*)text);
        // Checked after the host window is disposed, so that CloseWindow is called only if a
        // window is still open.
        if (RaylibApi.IsWindowReady()) RaylibApi.CloseWindow();
    }
}
