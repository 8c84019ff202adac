using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantoro.Engine;
using Vantoro.Host.LuaApi;
using Vantoro.Host.Ui;
using Vantoro.Lua;

namespace Vantoro.Benchmarks.Ui;

/// <summary>
/// One frame of a vertical recycling list scrolling in a 960-unit view (100-unit cells, a Lua onUpdate that keeps
/// the index): the content moves 37 units and the frame runs (scroll event, recycling, Lua fills, canvas). The setup
/// scrolls the whole list top to bottom and back first and refuses to run if that created an item object.
/// </summary>
[MemoryDiagnoser]
public class ListScrollBenchmarks
{
    private const float Step = 37f, Frame = 1f / 60f;

    private Engine.Engine? _engine;
    private LuaState? _lua;
    private RectTransform? _content;
    private float _end, _direction = 1f;

    [Params(1_000, 100_000)]
    public int Entries { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        _engine = Engine.Engine.CreateHeadless(new EngineOptions { ConsoleLog = false });
        _lua = new LuaState();
        HostBindings.RegisterAll(_lua);
        _lua.DoString("created, shown = 0, 0 function onCreate(item) created = created + 1 end function onUpdate(item, index) shown = index end");
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var view = new GameObject("View", typeof(RectTransform));
        view.transform.SetParent(canvas.transform, false);
        ((RectTransform)view.transform).sizeDelta = new Vector2(540, 960);
        view.AddComponent<RectMask2D>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.inertia = false;
        var content = new GameObject("Content", typeof(RectTransform));
        content.transform.SetParent(view.transform, false);
        _content = (RectTransform)content.transform;
        _content.sizeDelta = new Vector2(540, 960);
        scroll.content = _content;
        var template = new GameObject("Row", typeof(RectTransform));
        ((RectTransform)template.transform).sizeDelta = new Vector2(540, 100);
        template.AddComponent<Image>();
        var list = content.AddComponent<UILayoutVertical>();
        list.onCreate = _lua.GetFunction("onCreate");
        list.onUpdate = _lua.GetFunction("onUpdate");
        list.ItemRenderer = template;
        list.DataCount = Entries;
        _engine.Step(Frame);
        _end = Entries * 100f - 960f;

        double made = Created();
        for (float y = 0; y <= _end; y += 300) Move(y);
        for (float y = _end; y >= 0; y -= 300) Move(y);
        if (Created() != made || made != list.Items.Count) throw new InvalidOperationException($"scrolling created item objects: {made} → {Created()}");
        Move(0);
        if (!list.Items.Any(i => i.anchoredPosition.Y == 0)) throw new InvalidOperationException("the list did not come back to its first entry");
        Move(_end / 2);
    }

    private double Created() => (double)_lua!.DoString("return created")![0]!;

    private void Move(float y)
    {
        _content!.anchoredPosition = new Vector2(0, y);
        _engine!.Step(Frame);
    }

    /// <summary>One scroll step and its frame; the list runs back and forth within its middle.</summary>
    [Benchmark]
    public void ScrollStep()
    {
        float y = _content!.anchoredPosition.Y + _direction * Step;
        if (y > _end / 2 + 5000 || y < _end / 2 - 5000) _direction = -_direction;
        Move(y);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _lua?.Dispose();
        _engine?.Dispose();
    }
}
