using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantoro.Engine;

namespace Vantoro.Benchmarks.Render;

/// <summary>
/// One headless frame (engine step: layout, culling, draw list) of a 540×960 screen showing a scrolled list of
/// rows (a background image and a label each, 60 units high) in a 400-unit viewport clipped by a rectangle mask.
/// The content moves every frame, through the first hundred rows, so both lists show the same rows.
/// </summary>
[MemoryDiagnoser]
public class ScrolledListBenchmarks
{
    private const float RowHeight = 60f;

    [Params(100, 10_000)]
    public int Rows;

    private Vantoro.Engine.Engine? _engine;
    private RectTransform _content = null!;
    private int _frame;

    [GlobalSetup]
    public void SetUp()
    {
        _engine = Vantoro.Engine.Engine.CreateHeadless(new EngineOptions { ConsoleLog = false });
        Screen.SetResolution(540, 960);
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var viewport = Rect("Viewport", canvas.transform, new Vector2(500, 400));
        viewport.gameObject.AddComponent<RectMask2D>();
        _content = Rect("Content", viewport, new Vector2(500, Rows * RowHeight));
        _content.anchorMin = _content.anchorMax = _content.pivot = new Vector2(0.5f, 1f);
        for (int i = 0; i < Rows; i++)
        {
            var row = Rect($"Row {i}", _content, new Vector2(480, RowHeight - 4));
            row.anchorMin = row.anchorMax = row.pivot = new Vector2(0.5f, 1f);
            row.anchoredPosition = new Vector2(0, -i * RowHeight);
            row.gameObject.AddComponent<Image>().color = new Color(0.2f, 0.3f, 0.4f);
            var label = Rect("Label", row, new Vector2(460, 40)).gameObject.AddComponent<Text>();
            label.fontSize = 24;
            label.text = $"Row {i}: a line of text";
        }
        // Build every row the scroll reaches once, so the frames measured rebuild nothing.
        for (int i = 0; i < 100; i++) Frame();
    }

    private static RectTransform Rect(string name, Transform parent, Vector2 size)
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        return rt;
    }

    [Benchmark]
    public int Frame()
    {
        _content.anchoredPosition = new Vector2(0, _frame++ % 100 * (RowHeight * 90 / 100));
        _engine!.Step(1f / 60f);
        return UIDrawList.Current!.VertexCount;
    }

    [GlobalCleanup]
    public void CleanUp() => _engine?.Dispose();
}
