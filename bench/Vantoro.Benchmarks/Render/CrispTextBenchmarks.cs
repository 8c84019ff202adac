using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantoro.Engine;
using Vantoro.Engine.Raylib;
using EngineFont = Vantoro.Engine.Font;

namespace Vantoro.Benchmarks.Render;

/// <summary>
/// One frame of a hidden 540×960 window under Xvfb showing 500 texts of 16 screen pixels, on a canvas of scale 1
/// (font size 16) or of scale 2 (font size 8, laid out and rasterised at 16 px). Glyphs are cached after the setup,
/// so this is the per-frame cost of text that is drawn at its final size.
/// </summary>
[MemoryDiagnoser]
public class CrispTextBenchmarks
{
    private const int Texts = 500, ScreenPixels = 16;
    private const string FontFile = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    [Params(1f, 2f)]
    public float Scale;

    private RaylibWindow? _window;

    [GlobalSetup]
    public void SetUp()
    {
        var engine = Vantoro.Engine.Engine.CreateHeadless(new EngineOptions { ConsoleLog = false });
        _window = RaylibWindow.Open(engine, new RaylibWindowOptions { Hidden = true, Audio = false, TargetFrameRate = 0, Resizable = false });
        var font = new EngineFont("wqy", TrueTypeCollection.ExtractFace(File.ReadAllBytes(FontFile)));
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().scaleFactor = Scale;
        for (int i = 0; i < Texts; i++)
        {
            var go = new GameObject("Text");
            go.transform.SetParent(canvas.transform, false);
            var text = go.AddComponent<Text>();
            var rt = text.rectTransform;
            rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
            rt.anchoredPosition = new Vector2(4 + i % 5 * 106f, 20 + i / 5 * 9f) / Scale;
            rt.sizeDelta = new Vector2(104, 20) / Scale;
            text.font = font;
            text.fontSize = (int)(ScreenPixels / Scale);
            text.text = $"Item {i} 物品";
        }
        _window.RunFrame(1f / 60f);
        _window.RunFrame(1f / 60f);
        if (UIDrawList.Current!.MeshRebuilds != 0) throw new InvalidOperationException("An unchanged frame rebuilt meshes.");
        if (UIDrawList.Current.Batches[0].fontSize != ScreenPixels) throw new InvalidOperationException("Text is not drawn at its screen size.");
    }

    [Benchmark]
    public void Frame() => _window!.RunFrame(1f / 60f);

    [GlobalCleanup]
    public void CleanUp() => _window?.Dispose();
}
