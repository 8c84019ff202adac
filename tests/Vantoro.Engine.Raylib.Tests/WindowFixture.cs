namespace Vantoro.Engine.Raylib.Tests;

/// <summary>The one hidden window of the test process, with its engine; tests draw through Render hooks they remove again.</summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 320, Height = 240;

    private readonly RaylibWindow? _window;

    public WindowFixture()
    {
        if (!RaylibWindowHost.DisplayAvailable()) return;
        Engine = Engine.CreateHeadless(new EngineOptions { ConsoleLog = false, PersistentDataPath = Path.Combine(Path.GetTempPath(), "vantoro-raylib-tests") });
        _window = RaylibWindow.Open(Engine, new RaylibWindowOptions { Width = Width, Height = Height, Hidden = true, Resizable = false, Audio = false, TargetFrameRate = 0 });
    }

    public Engine Engine { get; } = null!;
    public RaylibWindow Window => _window ?? throw new InvalidOperationException("No display.");

    /// <summary>Runs one frame that draws with <paramref name="draw"/> and returns its pixels.</summary>
    public Texture2D Draw(Action<RaylibRenderer> draw)
    {
        var hook = Engine.AddHook(FramePhase.Render, () => draw(Window.Renderer));
        try
        {
            return Window.RunFrameAndCapture(1f / 60f);
        }
        finally
        {
            hook.Remove();
        }
    }

    public void Dispose()
    {
        _window?.Dispose();
        Engine?.Dispose();
    }
}
