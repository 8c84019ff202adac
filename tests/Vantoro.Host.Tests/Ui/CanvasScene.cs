using System.Numerics;
using Vantoro.Engine;
using Vantoro.Host.Tests.App;

namespace Vantoro.Host.Tests.Ui;

/// <summary>A headless host scene on a 1080 × 1920 screen with one root canvas that takes pointer rays, stepped by hand.</summary>
internal sealed class CanvasScene : IDisposable
{
    public CanvasScene()
    {
        ComponentTypes.Register(typeof(Vantoro.Host.Ui.LayerManager).Assembly);
        Screen.SetResolution(1080, 1920);
        var go = new GameObject("Canvas", typeof(RectTransform));
        Canvas = go.AddComponent<Canvas>();
        go.AddComponent<GraphicRaycaster>();
    }

    public HostScene Host { get; } = new();

    public Canvas Canvas { get; }

    public IEnumerable<string> Errors => Host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text);

    public IEnumerable<string> Warnings => Host.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text);

    /// <summary>A centre-anchored rectangle under the canvas; inactive ones let a test set fields before the components wake.</summary>
    public GameObject Object(string name, Vector2 size, bool active = true)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.SetActive(active);
        var rt = (RectTransform)go.transform;
        rt.SetParent(Canvas.transform, false);
        rt.sizeDelta = size;
        return go;
    }

    public void Step(float seconds, int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Engine.Step(seconds);
    }

    /// <summary>A sheet of columns × rows cells of <paramref name="cell"/> pixels, each cell filled with its own grey level (index + 1) / 255.</summary>
    public static Texture2D Sheet(int columns, int rows, int cell)
    {
        var t = new Texture2D(columns * cell, rows * cell) { name = "sheet" };
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
            {
                float v = ((y / cell) * columns + x / cell + 1) / 255f;
                t.SetPixel(x, y, new Color(v, v, v, 1));
            }
        t.Apply();
        return t;
    }

    public void Dispose() => Host.Dispose();

}
