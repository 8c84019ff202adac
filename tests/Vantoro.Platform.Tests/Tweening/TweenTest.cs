using Vantoro.Engine;

namespace Vantoro.Platform.Tests.Tweening;

/// <summary>Base of tween tests: a fresh headless engine on a manual clock and a capture of its log.</summary>
public abstract class TweenTest : IDisposable
{
    protected readonly string Folder = Directory.CreateTempSubdirectory("vantoro-tween-").FullName;
    protected readonly Engine.Engine Engine;
    protected readonly LogCapture Log;

    protected TweenTest()
    {
        Engine = Vantoro.Engine.Engine.CreateHeadless(new EngineOptions { PersistentDataPath = Folder, ConsoleLogLevel = LogLevel.Error });
        Log = EngineLog.Capture();
    }

    public void Dispose()
    {
        Log.Dispose();
        Engine.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
