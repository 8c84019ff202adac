using System.Numerics;

namespace Vantoro.Engine.Tests.UI;

/// <summary>Base of UI tests: a 1080 × 1920 screen, a root canvas with a raycaster, helpers to build rectangles and feed the pointer.</summary>
public abstract class UITest : EngineTest
{
    protected readonly Canvas Canvas;

    protected UITest()
    {
        Screen.SetResolution(1080, 1920);
        Canvas = MakeCanvas("Canvas", 0);
    }

    protected static Canvas MakeCanvas(string name, int sortingOrder)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>A centre-anchored rectangle of <paramref name="size"/> at <paramref name="position"/> under <paramref name="parent"/>.</summary>
    protected static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    protected static T Add<T>(string name, Transform parent, Vector2 position, Vector2 size) where T : Component, new() =>
        Rect(name, parent, position, size).gameObject.AddComponent<T>();

    /// <summary>Screen point of canvas position (0, 0) is the screen's centre.</summary>
    protected static Vector2 Center => new(540, 960);

    protected UIInputSource Input => EventSystem.current.input;

    protected void Click(Vector2 at)
    {
        Input.PointerDown(at);
        Input.PointerUp(at);
        Engine.Step(1 / 60f);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/> and releases.</summary>
    protected void Drag(Vector2 from, Vector2 to, int steps = 5, bool release = true)
    {
        Input.PointerDown(from);
        Engine.Step(1 / 60f);
        for (int i = 1; i <= steps; i++)
        {
            Input.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Engine.Step(1 / 60f);
        }
        if (!release) return;
        Input.PointerUp(to);
        Engine.Step(1 / 60f);
    }

    protected static void Near(float expected, float actual, float tolerance = 0.01f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    protected static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
