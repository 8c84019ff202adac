namespace Vantoro.Engine.Tests;

/// <summary>Base of engine tests: a fresh headless engine with its own persistent folder, and a capture of the engine log.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly string Folder = Directory.CreateTempSubdirectory("vantoro-engine-").FullName;
    protected readonly Engine Engine;
    protected readonly LogCapture Log;

    protected EngineTest(float fixedDeltaTime = 0.02f)
    {
        Engine = Engine.CreateHeadless(new EngineOptions
        {
            PersistentDataPath = Path.Combine(Folder, "persistent"),
            StreamingAssetsPath = Path.Combine(Folder, "streaming"),
            FixedDeltaTime = fixedDeltaTime,
            ConsoleLogLevel = LogLevel.Error,
        });
        Log = EngineLog.Capture();
    }

    public virtual void Dispose()
    {
        Log.Dispose();
        Engine.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
