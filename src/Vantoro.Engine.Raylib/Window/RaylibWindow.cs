using System.Diagnostics;
using Raylib_cs;

namespace Vantoro.Engine.Raylib;

/// <summary>
/// The one raylib window of the process, bound to an engine: each <see cref="RunFrame"/> opens a drawing frame,
/// steps the engine (its Render hooks draw through <see cref="Renderer"/> in y-up screen pixels), and presents.
/// Window size follows into <c>Screen</c>; the close button calls <c>Application.Quit</c>.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private static RaylibWindow? _open;

    private readonly RaylibWindowOptions _options;
    private readonly IFontMetrics _previousMetrics;
    private FrameHook? _drawHook, _inputHook;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private TimeSpan _lastFrame;
    private int _appliedFrameRate = -2;
    private bool _disposed;

    private RaylibWindow(Engine engine, RaylibWindowOptions options)
    {
        Engine = engine;
        _options = options;
        Renderer = new RaylibRenderer();
        FontMetrics = new RaylibFontMetrics(Renderer.Fonts, options.DefaultFontFile);
        _previousMetrics = Vantoro.Engine.FontMetrics.Current;
    }

    /// <summary>Mouse, keyboard and text input, fed to the UI event system at the start of each frame.</summary>
    public RaylibInput Input { get; } = new();

    /// <summary>Real glyph metrics, installed for text layout while the window is open.</summary>
    public RaylibFontMetrics FontMetrics { get; }

    public Engine Engine { get; }
    public RaylibRenderer Renderer { get; }

    /// <summary>The audio device opened with the window, or null when <see cref="RaylibWindowOptions.Audio"/> is off.</summary>
    public RaylibAudio? Audio { get; private set; }

    /// <summary>Frames run so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>True once the user asked to close the window (or the game quit).</summary>
    public bool ShouldClose => Application.IsQuitRequested || RL.WindowShouldClose();

    /// <summary>
    /// Opens the window for <paramref name="engine"/>; throws <see cref="InvalidOperationException"/> when no display
    /// answers (instead of the crash raylib would give) or a window is already open.
    /// </summary>
    public static RaylibWindow Open(Engine engine, RaylibWindowOptions options)
    {
        options.Validate();
        if (_open is not null) throw new InvalidOperationException("A window is already open: raylib has one window per process.");
        if (RaylibWindowHost.DisplayProblem() is { } problem) throw new InvalidOperationException(problem);
        RaylibLog.Install();
        if (WindowLibrary.Start() is { } failure) throw new InvalidOperationException("The window could not be created: " + failure);
        var flags = (ConfigFlags)0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        var reasons = RaylibLog.Collect(() => RL.InitWindow(options.Width, options.Height, options.Title));
        if (!RL.IsWindowReady())
            throw new InvalidOperationException("The window could not be created: " + (reasons.Count > 0 ? string.Join(" ", reasons) : "raylib gave no reason."));
        RL.SetExitKey(KeyboardKey.Null);
        if (options.Resizable) RL.SetWindowMinSize(64, 64);
        var window = new RaylibWindow(engine, options);
        if (options.Audio) window.Audio = RaylibAudio.Open();
        if (window.Audio is { IsAvailable: true } device) engine.Audio.Backend = new RaylibAudioBackend(device);
        GUIUtility.UseSystemClipboard(() => RL.GetClipboardText_() ?? "", RL.SetClipboardText);
        _open = window;
        Vantoro.Engine.FontMetrics.Current = window.FontMetrics;
        window._drawHook = engine.AddHook(FramePhase.Render, window.DrawUi, DrawOrder, "raylib: draw UI");
        window._inputHook = engine.AddHook(FramePhase.FrameStart, () => window.Input.Poll(EventSystem.current.input), -1000, "raylib: input");
        Vantoro.Engine.Input.device = window.Input;
        window.ApplyScreenSize();
        window._lastFrame = window._clock.Elapsed;
        return window;
    }

    /// <summary>Runs one frame lasting the real time since the previous one.</summary>
    public void RunFrame() => RunRealTimeFrame(null);

    internal void RunRealTimeFrame(Action? beforePresent)
    {
        var now = _clock.Elapsed;
        float seconds = (float)(now - _lastFrame).TotalSeconds;
        _lastFrame = now;
        RunFrame(seconds, beforePresent);
    }

    /// <summary>Runs one frame of <paramref name="seconds"/> (a manual clock, for tests and tools).</summary>
    public void RunFrame(float seconds) => RunFrame(seconds, null);

    /// <summary>Runs one frame of <paramref name="seconds"/> and returns what it drew, in engine orientation.</summary>
    public Texture2D RunFrameAndCapture(float seconds)
    {
        Texture2D? shot = null;
        RunFrame(seconds, () => shot = RaylibScreenshot.Capture());
        return shot!;
    }

    /// <summary>Runs one frame; <paramref name="beforePresent"/> sees the finished frame (screenshots).</summary>
    internal void RunFrame(float seconds, Action? beforePresent)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ApplyFrameRate();
        if (RL.WindowShouldClose()) Application.Quit();
        if (RL.IsWindowResized()) ApplyScreenSize();
        RL.BeginDrawing();
        RL.ClearBackground(ToRaylib(_options.ClearColor));
        Renderer.BeginFrame(Screen.width, Screen.height);
        try
        {
            Engine.Step(seconds);
        }
        finally
        {
            Renderer.EndFrame();
            Rlgl.DrawRenderBatchActive();
            beforePresent?.Invoke();
            RL.EndDrawing();
            Audio?.Update();
            FrameCount++;
        }
    }

    /// <summary>Order of the Render hook that draws the UI draw list: after the UI built it (order 0).</summary>
    public const int DrawOrder = 1000;

    /// <summary>Pixel size of immediate-mode labels.</summary>
    public const int LabelFontSize = 16;

    private void DrawUi()
    {
        if (UIDrawList.Current is { } list) Renderer.DrawList(list, FontMetrics);
        DrawLabels();
    }

    /// <summary>Immediate-mode labels over the frame, white, clipped to their rectangles (given from the top-left, y down).</summary>
    private void DrawLabels()
    {
        var labels = GUI.labels;
        if (labels.Count == 0 || FontMetrics.GetAtlas(null, LabelFontSize) is not { } atlas) return;
        foreach (var label in labels)
        {
            var r = label.position;
            var box = new Rect(r.x, Screen.height - r.y - r.height, r.width, r.height);
            Renderer.SetClip(box);
            Renderer.DrawText(atlas, label.text, new System.Numerics.Vector2(box.x, box.y + box.height - atlas.Ascent), Color.white);
        }
        Renderer.SetClip(null);
    }

    private void ApplyScreenSize() => Screen.SetResolution(RL.GetScreenWidth(), RL.GetScreenHeight());

    private void ApplyFrameRate()
    {
        int rate = _options.TargetFrameRate ?? (Application.targetFrameRate > 0 ? Application.targetFrameRate : 60);
        if (rate == _appliedFrameRate) return;
        RL.SetTargetFPS(rate);
        _appliedFrameRate = rate;
    }

    private static Raylib_cs.Color ToRaylib(Color c) =>
        new(RenderVertex.ToByte(c.r), RenderVertex.ToByte(c.g), RenderVertex.ToByte(c.b), RenderVertex.ToByte(c.a));

    /// <summary>Releases GPU resources and the audio device, and closes the window.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _drawHook?.Remove();
        _inputHook?.Remove();
        if (Engine == Vantoro.Engine.Engine.Current && Vantoro.Engine.Input.device == Input) Vantoro.Engine.Input.device = new ManualInputDevice();
        if (Vantoro.Engine.FontMetrics.Current == FontMetrics) Vantoro.Engine.FontMetrics.Current = _previousMetrics;
        Input.Detach();
        Renderer.Dispose();
        if (Engine.Audio.Backend is RaylibAudioBackend) Engine.Audio.Backend = SilentAudioBackend.Instance;
        GUIUtility.UseSystemClipboard(null, null);
        Audio?.Dispose();
        RL.CloseWindow();
        _open = null;
    }
}
