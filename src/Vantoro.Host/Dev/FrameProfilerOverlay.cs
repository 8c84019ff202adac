using System.Globalization;
using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Host.Dev;

/// <summary>
/// The frame profiler on screen: the last seconds' frames as stacked bars, one colour per part of the frame, the
/// slowest recent frame's parts in numbers, and the Lua sampling profiler's hot functions while it has samples.
/// Shown, it puts a <see cref="FrameProfiler"/> on the engine; hidden, it takes it off again, so it costs nothing.
/// </summary>
public sealed class FrameProfilerOverlay : Behaviour
{
    public const string ObjectName = "DevFrameProfiler";
    public const int SortingOrder = 32600;
    public const int GraphHeight = 90;
    /// <summary>The heights the graph may take, in seconds of a frame: the smallest that holds most recent frames.</summary>
    static readonly double[] Scales = [0.005, 0.01, 0.02, 0.05, 0.1, 0.2, 0.5, 1];

    /// <summary>The colour of each part, in <see cref="FramePart"/> order.</summary>
    public static readonly Color[] PartColors =
    [
        new(0.35f, 0.72f, 1f, 1f), new(1f, 0.72f, 0.25f, 1f), new(0.45f, 0.9f, 0.45f, 1f), new(0.82f, 0.45f, 1f, 1f),
        new(1f, 0.38f, 0.38f, 1f), new(1f, 0.95f, 0.4f, 1f), new(0.6f, 0.6f, 0.62f, 1f),
    ];

    static readonly string[] PartNames = ["scripts", "UI rebuild", "draw", "physics", "network", "tasks", "other"];
    static readonly Color Background = new(0.02f, 0.03f, 0.06f, 0.85f);
    static readonly Color Guide = new(1f, 1f, 1f, 0.35f);

    [NonSerialized] private Texture2D? mGraph;
    [NonSerialized] private Color[] mPixels = [];
    [NonSerialized] private Text? mText;
    [NonSerialized] private ScriptSampler? mSampler;
    [NonSerialized] private double mScale = 0.02;

    public bool Visible => gameObject.activeSelf;

    /// <summary>The numbers on screen.</summary>
    public string ShownText => mText?.text ?? "";

    public Texture2D? Graph => mGraph;

    public static FrameProfilerOverlay Create(Transform parent, ScriptSampler sampler)
    {
        var root = Overlay.Canvas(parent, ObjectName, SortingOrder);
        var overlay = root.AddComponent<FrameProfilerOverlay>();
        overlay.mSampler = sampler;
        var panel = Overlay.Panel(root.transform, "Panel", new Vector2(0, 0.66f), Vector2.One, 0, Background, blocksClicks: false);
        var graph = new GameObject("Graph", typeof(RectTransform));
        var rect = (RectTransform)graph.transform;
        rect.SetParent(panel, false);
        rect.anchorMin = new Vector2(0, 1);
        rect.anchorMax = new Vector2(1, 1);
        rect.pivot = new Vector2(0.5f, 1);
        rect.anchoredPosition = new Vector2(0, -8);
        rect.sizeDelta = new Vector2(-16, GraphHeight);
        var image = graph.AddComponent<RawImage>();
        image.raycastTarget = false;
        overlay.mGraph = new Texture2D(FrameProfiler.Capacity, GraphHeight) { name = "frame profile" };
        overlay.mPixels = new Color[FrameProfiler.Capacity * GraphHeight];
        image.texture = overlay.mGraph;
        overlay.mText = Overlay.Label(panel, "Numbers", Vector2.Zero, new Vector2(1, 1), 8, 12, new Color(0.88f, 0.92f, 0.96f, 1));
        ((RectTransform)overlay.mText.transform).offsetMax = new Vector2(-8, -GraphHeight - 14);
        return overlay;
    }

    public void Toggle() => Show(!Visible);

    public void Show(bool visible)
    {
        gameObject.SetActive(visible);
        if (Engine.Engine.Current is not { } engine) return;
        if (visible) engine.Profiler ??= new FrameProfiler();
        else engine.Profiler = null;
    }

    protected override void LateUpdate()
    {
        if (Engine.Engine.Current?.Profiler is not { } profiler || profiler.Last is null) return;
        Paint(profiler);
        mText!.text = Describe(profiler, mSampler, mScale);
    }

    /// <summary>The graph's full height now, in seconds.</summary>
    public double GraphSeconds => mScale;

    private void Paint(FrameProfiler profiler)
    {
        // A held slow frame (a load, a hitch) goes off the top rather than flattening all the others.
        var totals = profiler.Frames.Select(f => f.TotalSeconds).Order().ToList();
        double typical = totals[(int)(totals.Count * 0.9)];
        mScale = Scales.FirstOrDefault(s => s >= typical * 1.5, Scales[^1]);
        Array.Fill(mPixels, Background);
        int x = FrameProfiler.Capacity - profiler.Frames.Count();
        foreach (var frame in profiler.Frames)
        {
            double bottom = 0;
            for (int part = 0; part < FrameProfile.PartCount; part++)
            {
                double top = bottom + frame.Seconds((FramePart)part);
                for (int y = Row(bottom); y < Math.Min(Row(top), GraphHeight); y++) mPixels[y * FrameProfiler.Capacity + x] = PartColors[part];
                bottom = top;
            }
            x++;
        }
        foreach (var line in new[] { 1 / 60.0, 2 / 60.0 })
            for (int i = 0, y = Row(line); y < GraphHeight && i < FrameProfiler.Capacity; i += 2) mPixels[y * FrameProfiler.Capacity + i] = Guide;
        mGraph!.SetPixels(mPixels);
        mGraph.Apply();
    }

    private int Row(double seconds) => (int)Math.Round(seconds / mScale * GraphHeight);

    /// <summary>The overlay's text: the last and the slowest frame, the slowest one's parts, the legend and the hot functions.</summary>
    public static string Describe(FrameProfiler profiler, ScriptSampler? sampler, double graphSeconds)
    {
        var c = CultureInfo.InvariantCulture;
        var last = profiler.Last!;
        var slowest = profiler.Slowest!;
        var lines = new List<string>
        {
            string.Format(c, "Frame profiler (F4) · last {0:0.00} ms · slowest {1:0.00} ms (frame {2}) · graph {3:0} ms high, dashes at 16.7 and 33.3 ms",
                last.TotalSeconds * 1000, slowest.TotalSeconds * 1000, slowest.Frame, graphSeconds * 1000),
            "Slowest frame: " + string.Join(" · ", Enumerable.Range(0, FrameProfile.PartCount)
                .Select(i => string.Format(c, "{0} {1:0.00}", PartNames[i], slowest.Seconds((FramePart)i) * 1000))) + " ms",
            "Colours, bottom up: blue scripts, orange UI rebuild, green draw, purple physics, red network, yellow tasks, grey other",
        };
        if (sampler is null) return string.Join('\n', lines);
        var profile = sampler.Profiler;
        lines.Add(profile.IsRunning || profile.Samples > 0
            ? string.Format(c, "Lua sampling (F6 {0}): {1} samples; hot functions:", profile.IsRunning ? "stops" : "starts again", profile.Samples)
            : "Lua sampling: F6 starts it");
        lines.AddRange(sampler.HotLines(5));
        return string.Join('\n', lines);
    }
}
