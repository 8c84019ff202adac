/*
 * Sends real pointer and key events through the X server and checks that they reach UI components.
 * Add places widgets at known UI points, ScreenPoint turns such a point into X coordinates,
 * Xdotool sends the event and FramesUntil runs frames until its effect shows. Each step waits for
 * its effect before the next is sent, because delivery takes an unknown time. The window and
 * engine belong to the shared fixture, so the canvas is destroyed and the window hidden again
 * afterwards.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Vantoro.Engine.Raylib.Tests;

/// <summary>Input sent to the window by the X server itself (xdotool): a click is a press and release back to back, keys are as typed.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowInputTests(WindowFixture fixture) : IDisposable
{
    /// <summary>
    /// An upper limit for a failing run only: FramesUntil returns as soon as its condition holds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>
    /// xUnit builds the fixture before this instance, so the engine already exists when the
    /// initializer creates the canvas.
    /// </summary>
    private readonly GameObject _canvas = NewCanvas();

    private static GameObject NewCanvas()
    {
        var go = new GameObject("Canvas");
        go.AddComponent<Canvas>();
        go.AddComponent<GraphicRaycaster>();
        return go;
    }

    public void Dispose() => EngineObject.DestroyImmediate(_canvas);

    /// <summary>
    /// Zero anchors and pivot make the position the widget's lower left corner, measured from the
    /// parent's, and the size its full size.
    /// </summary>
    private T Add<T>(string name, Transform parent, Vector2 position, Vector2 size) where T : Component, new()
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go.AddComponent<T>();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; the X server delivers what xdotool sent in its own time.</summary>
    private bool FramesUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        // The condition is tested before the clock, so an effect of the last frame still counts
        // when the time has just run out.
        while (!done())
        {
            if (clock.Elapsed > Patience) return false;
            fixture.Window.RunFrame(1f / 60f);
            Thread.Sleep(5);
        }
        return true;
    }

    private static void Xdotool(params object[] arguments)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardError = true, UseShellExecute = false };
        // Each argument is passed on its own, so none needs quoting, and the invariant culture
        // writes numbers alike on every machine.
        foreach (var a in arguments) info.ArgumentList.Add(Convert.ToString(a, System.Globalization.CultureInfo.InvariantCulture)!);
        Process process;
        try { process = Process.Start(info)!; }
        catch (System.ComponentModel.Win32Exception) { throw new InvalidOperationException("xdotool is missing: run scripts/setup"); }
        using (process)
        {
            // Read to the end before waiting: a child blocked on a full error pipe would never
            // exit.
            var error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, "xdotool " + string.Join(' ', arguments) + ": " + error);
        }
    }

    /// <summary>A point of the UI (y up from the window's bottom) as an X screen point.</summary>
    private static (int X, int Y) ScreenPoint(Vector2 ui)
    {
        // X counts y downwards from the top. With the window at (100, 50), UI point (80, 50)
        // becomes (180, 50 + 240 - 50) = (180, 240).
        var origin = Raylib_cs.Raylib.GetWindowPosition();
        return ((int)(origin.X + ui.X), (int)(origin.Y + WindowFixture.Height - ui.Y));
    }

    [WindowFact]
    public void A_click_from_xdotool_presses_a_button_and_typed_keys_edit_the_focused_field()
    {
        Assert.True(fixture.Window.Input.QueuesEvents, "the window's events are queued");
        // Covers x 20 to 140 and y 20 to 80, so its centre is (80, 50); the field's, from x 160 to
        // 300, is (230, 50).
        var button = Add<Image>("Button", _canvas.transform, new Vector2(20, 20), new Vector2(120, 60)).gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var field = Add<Image>("Field", _canvas.transform, new Vector2(160, 20), new Vector2(140, 60)).gameObject.AddComponent<InputField>();
        var label = Add<Text>("Text", field.transform, Vector2.Zero, new Vector2(140, 60));
        label.fontSize = 20;
        label.color = Color.black;
        field.textComponent = label;
        // The caret is checked in a single captured frame, so it must not be in the dark half of a
        // blink then.
        field.caretBlinkRate = 0f;
        field.caretColor = Color.green;

        Raylib_cs.Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        try
        {
            // Lets the window take in its new state before its position is read.
            fixture.Window.RunFrame(1f / 60f);
            var (bx, by) = ScreenPoint(new Vector2(80, 50));
            Xdotool("mousemove", "--sync", bx, by, "click", "1");
            Assert.True(FramesUntil(() => clicks == 1), "the click pressed the button");

            var (fx, fy) = ScreenPoint(new Vector2(230, 50));
            Xdotool("mousemove", "--sync", fx, fy, "click", "1");
            Assert.True(FramesUntil(() => field.isFocused), "the click focused the field");
            Xdotool("type", "--delay", "0", "abcd");
            // From "abcd": BackSpace gives "abc", Left steps before the c, Delete leaves "ab", End
            // and x give "abx", Home and 0 give "0abx" with the caret after the 0.
            Xdotool("key", "--delay", "0", "BackSpace", "Left", "Delete", "End", "x", "Home", "0");
            Assert.True(FramesUntil(() => field.text == "0abx"), "typed: " + field.text);
            Assert.Equal(1, clicks);

            // The caret is drawn after the "0": a green bar in the left part of the field, over the line's height.
            var shot = fixture.Window.RunFrameAndCapture(1f / 60f);
            // Gathers the pure green pixels inside the field; the ranges below then demand one
            // narrow upright bar, at most 4 pixels wide.
            var caret = new List<(int X, int Y)>();
            for (int y = 20; y < 80; y++)
                for (int x = 160; x < 300; x++)
                    if (shot.GetPixel(x, y) is var p && p.g > 0.9f && p.r < 0.1f && p.b < 0.1f) caret.Add((x, y));
            Assert.NotEmpty(caret);
            Assert.InRange(caret.Max(c => c.X) - caret.Min(c => c.X), 0, 3);
            Assert.InRange(caret.Min(c => c.X), 162, 180);
            Assert.InRange(caret.Max(c => c.Y) - caret.Min(c => c.Y), 15, 30);
        }
        finally
        {
            // Other tests of the collection use this window, so it is hidden again even after a
            // failure.
            Raylib_cs.Raylib.SetWindowState(ConfigFlags.HiddenWindow);
            fixture.Window.RunFrame(1f / 60f);
        }
    }
}
