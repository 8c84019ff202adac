using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Timers;

namespace Vantoro.Host.Tests.Timers;

/// <summary>A fresh headless engine on a manual clock with a started timer manager, a fresh facade and a log capture.</summary>
internal sealed class TimerScene : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "vantoro-net-tests", Guid.NewGuid().ToString("N"));

    public TimerScene()
    {
        Engine = Vantoro.Engine.Engine.CreateHeadless(new EngineOptions { PersistentDataPath = root, ConsoleLog = false });
        AppFacade.ResetForTests();
        Log = EngineLog.Capture();
        Timers = new GameObject("Main").AddComponent<TimerManager>();
    }

    public Engine.Engine Engine { get; }

    public TimerManager Timers { get; }

    public LogCapture Log { get; }

    /// <summary>Runs frames of one second each: with the default period, one timer tick per frame.</summary>
    public void Seconds(int count)
    {
        for (int i = 0; i < count; i++) Engine.Step(1f);
    }

    public void Dispose()
    {
        Log.Dispose();
        Engine.Dispose();
        AppFacade.ResetForTests();
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }
}
