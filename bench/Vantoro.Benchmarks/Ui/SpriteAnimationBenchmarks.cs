using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantoro.Engine;
using Vantoro.Engine.Raylib;
using Vantoro.Host.Ui.Animation;

namespace Vantoro.Benchmarks.Ui;

/// <summary>
/// One 60 Hz frame of a canvas with 200 images: all playing a sprite animation at 30 fps (a frame change on every
/// other frame), against the same images standing still. Headless, a frame is the engine step (layout, mesh rebuilds,
/// the draw list); in a window (under Xvfb) it also draws and presents. An operation is two frames, so each one
/// holds one change of every animation.
/// </summary>
[MemoryDiagnoser]
public class SpriteAnimationBenchmarks
{
    private const int Count = 200;

    private Engine.Engine? _engine;
    private RaylibWindow? _window;

    [Params(false, true)]
    public bool Window { get; set; }

    private void SetUp(bool animated)
    {
        _engine = Engine.Engine.CreateHeadless(new EngineOptions { ConsoleLog = false });
        if (Window) _window = RaylibWindow.Open(_engine, new RaylibWindowOptions { Hidden = true, Audio = false, TargetFrameRate = 0, Resizable = false });
        else Screen.SetResolution(540, 960);
        var sheet = new Texture2D(64, 16);
        var frames = Enumerable.Range(0, 4).Select(i => Sprite.Create(sheet, new Rect(i * 16, 0, 16, 16), new Vector2(0.5f, 0.5f))).ToArray();
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < Count; i++)
        {
            var go = new GameObject("cell" + i, typeof(RectTransform));
            var rt = (RectTransform)go.transform;
            rt.SetParent(canvas.transform, false);
            rt.anchoredPosition = new Vector2(i % 20 * 24 - 240, i / 20 * 24 - 120);
            rt.sizeDelta = new Vector2(16, 16);
            var image = go.AddComponent<Image>();
            image.sprite = frames[0];
            if (!animated) continue;
            var anim = go.AddComponent<UISpriteAnimation>();
            anim.fps = 30;
            anim.sprites = frames;
        }
        for (int i = 0; i < 10; i++) Frame();
    }

    private void Frame()
    {
        if (_window is not null) _window.RunFrame(1f / 60f);
        else _engine!.Step(1f / 60f);
    }

    [GlobalSetup(Target = nameof(StaticImages))]
    public void SetUpStatic() => SetUp(animated: false);

    [GlobalSetup(Target = nameof(Animated))]
    public void SetUpAnimated() => SetUp(animated: true);

    [GlobalCleanup]
    public void CleanUp()
    {
        _window?.Dispose();
        _engine?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void StaticImages()
    {
        Frame();
        Frame();
    }

    [Benchmark]
    public void Animated()
    {
        Frame();
        Frame();
    }
}
