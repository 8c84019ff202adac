using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantoro.Engine;
using Vantoro.Host.Ui.Lines;

namespace Vantoro.Benchmarks.Ui;

/// <summary>
/// A line of 10,000 points (a zigzag, so every joint is a real bevel or mitre) rebuilt in every headless frame,
/// against the same frame with the line left alone. The difference is the rebuild; its allocation should be none.
/// </summary>
[MemoryDiagnoser]
public class LineRendererBenchmarks
{
    private const int Points = 10_000;

    private Engine.Engine? _engine;
    private UILineRenderer? _line;

    [Params(UILineRenderer.JoinType.Bevel, UILineRenderer.JoinType.Miter)]
    public UILineRenderer.JoinType Join { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        _engine = Engine.Engine.CreateHeadless(new EngineOptions { ConsoleLog = false });
        Screen.SetResolution(540, 960);
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var go = new GameObject("line", typeof(RectTransform));
        go.transform.SetParent(canvas.transform, false);
        _line = go.AddComponent<UILineRenderer>();
        _line.LineWidth = 3;
        _line.LineCaps = true;
        _line.LineJoin = Join;
        for (int i = 0; i < Points; i++) _line.AddVector2Point(new Vector2(i * 0.05f - 250, i % 2 == 0 ? -20 : 20));
        for (int i = 0; i < 3; i++) Rebuild();
        if (_line.MeshVertices.Count < Points * 4) throw new InvalidOperationException("the line did not build its quads");
    }

    [GlobalCleanup]
    public void CleanUp() => _engine?.Dispose();

    [Benchmark(Baseline = true)]
    public void FrameWithoutRebuild() => _engine!.Step(1f / 60f);

    [Benchmark]
    public void Rebuild()
    {
        _line!.SetVerticesDirty();
        _engine!.Step(1f / 60f);
    }
}
