using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantoro.Engine;

namespace Vantoro.Benchmarks.Render;

/// <summary>
/// The UI's share of one frame (the engine step: layout pass, mesh rebuilds, the draw list the window draws) for a
/// canvas of <see cref="Items"/> graphics, four images to every text, at 540 × 960. <c>Unchanged</c> changes
/// nothing; <c>OneTextChanged</c> gives the text halfway down the list a new string (two glyphs longer or shorter) every frame; <c>Headless</c> is the unchanged frame
/// of an engine that draws nothing (the host's headless run). Divide by the item count for the cost per item.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    [Params(2_500, 25_000)]
    public int Items;

    private Vantoro.Engine.Engine? _engine;
    private Text _changing = null!;
    private int _frame;

    [GlobalSetup(Targets = [nameof(Unchanged), nameof(OneTextChanged)])]
    public void SetUpDrawing() => SetUp(drawsUi: true);

    [GlobalSetup(Target = nameof(Headless))]
    public void SetUpHeadless() => SetUp(drawsUi: false);

    private void SetUp(bool drawsUi)
    {
        _engine = Vantoro.Engine.Engine.CreateHeadless(new EngineOptions { ConsoleLog = false });
        _engine.DrawsUi = drawsUi;
        Screen.SetResolution(540, 960);
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < Items; i++)
        {
            var go = new GameObject("Item", typeof(RectTransform));
            go.transform.SetParent(canvas.transform, false);
            var rt = (RectTransform)go.transform;
            rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
            rt.anchoredPosition = new Vector2(i % 50 * 10.6f, i / 50 % 80 * 12f);
            rt.sizeDelta = i % 5 == 4 ? new Vector2(104, 20) : new Vector2(8, 8);
            if (i % 5 != 4)
            {
                go.AddComponent<Image>().color = new Color(0.2f, 0.6f, 1f);
                continue;
            }
            var text = go.AddComponent<Text>();
            text.fontSize = 16;
            text.text = $"Item {i} 物品";
            if (i / 5 == Items / 10) _changing = text; // halfway: half the list comes after it

        }
        for (int i = 0; i < 3; i++) _engine.Step(1f / 60f);
        if (drawsUi && UIDrawList.Current!.MeshRebuilds != 0) throw new InvalidOperationException("An unchanged frame rebuilt meshes.");
    }

    [GlobalCleanup]
    public void CleanUp() => _engine?.Dispose();

    [Benchmark]
    public void Unchanged() => _engine!.Step(1f / 60f);

    [Benchmark]
    public void OneTextChanged()
    {
        _changing.text = (_frame++ & 1) == 0 ? "Item changed 物品" : "Item again 物品";
        _engine!.Step(1f / 60f);
    }

    [Benchmark]
    public void Headless() => _engine!.Step(1f / 60f);
}
