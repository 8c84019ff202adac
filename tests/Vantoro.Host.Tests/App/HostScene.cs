/*
 * Sets up and tears down the surroundings the host tests share. The constructor makes folders and
 * an engine, then resets the static facade, analytics and settings, which would otherwise carry
 * over from one test to the next. Tests write a setting file, add an entry object, step frames and
 * read the captured log or the analytics file. Dispose must run at the end, to release the engine
 * and delete the folders.
 */
using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Sdk;
using Vantoro.Platform;

namespace Vantoro.Host.Tests.App;

/// <summary>A fresh headless engine with private folders, a fresh facade, start-value settings and a log capture.</summary>
internal sealed class HostScene : IDisposable
{
    /// <summary>
    /// MainTests depends on the length and the ending: it expects 28 asterisks followed by the last
    /// four characters.
    /// </summary>
    public const string AnalyticsKey = "0123456789ABCDEF0123456789ABCDEF";

    private readonly string mRoot;

    public HostScene()
    {
        // The random name keeps scenes apart, even when tests run at the same time.
        mRoot = Path.Combine(Path.GetTempPath(), "vantoro-host-tests", Guid.NewGuid().ToString("N"));
        PersistentPath = Path.Combine(mRoot, "persistent");
        StreamingPath = Path.Combine(mRoot, "streaming");
        Directory.CreateDirectory(StreamingPath);
        Engine = Vantoro.Engine.Engine.CreateHeadless(new EngineOptions
        {
            PersistentDataPath = PersistentPath,
            StreamingAssetsPath = StreamingPath,
            ConsoleLog = false,
        });
        AppFacade.ResetForTests();
        TDClient.ResetForTests();
        AnalyticsLog.FilePath = null;
        BuildSettings.Use(new Dictionary<string, string> { ["TD_GAME_KEY"] = AnalyticsKey });
        AppConst.OS = "android";
        // Empty rather than null, so a test can tell a setting that was not touched from one that
        // was read as missing.
        AppConst.AppVersion = AppConst.AppID = AppConst.AppChannel = AppConst.ConfigURI = AppConst.AssetURI = AppConst.Vtime = "";
        AppConst.IsVerify = false;
        AppConst.IsShowUpdata = AppConst.IsShowMessageBox = true;
        // Capture starts last, which keeps lines logged during set-up out of the counts.
        Log = EngineLog.Capture();
    }

    public Engine.Engine Engine { get; }

    public LogCapture Log { get; }

    public string PersistentPath { get; }

    public string StreamingPath { get; }

    public string AnalyticsPath => Path.Combine(PersistentPath, AnalyticsLog.FileName);

    /// <summary>The texts of the host log's information lines.</summary>
    public IEnumerable<string> HostLines => Log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Text);

    /// <summary>
    /// Compares whole lines, so a message with a path or other detail after it is not counted by
    /// its beginning.
    /// </summary>
    public int Count(string hostLine) => HostLines.Count(l => l == hostLine);

    public string[] AnalyticsLines() => File.Exists(AnalyticsPath) ? File.ReadAllLines(AnalyticsPath) : [];

    public void WriteSetting(string xml) => File.WriteAllText(Path.Combine(StreamingPath, "Setting.xml"), xml);

    /// <summary>A root object with the entry component; its Start runs in the next frame.</summary>
    public GameObject AddEntry(string name = "Main")
    {
        var entry = new GameObject(name);
        entry.AddComponent<Main>();
        return entry;
    }

    /// <summary>Steps frames until the condition holds, giving background work (web requests) real time between frames; false after 10 s.</summary>
    public bool StepUntilDone(Func<bool> condition)
    {
        // The limit is in real time, not engine time. The condition is checked before the first
        // step, so one that already holds plays no frame.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            Engine.Step(1f / 60f);
            Thread.Sleep(1);
        }
        return true;
    }

    public void Dispose()
    {
        // The capture closes before the engine shuts down, and the folders go last, once the
        // engine has been disposed. A folder that cannot be deleted because of an IOException is
        // left behind and does not fail the test.
        Log.Dispose();
        Engine.Dispose();
        AppFacade.ResetForTests();
        try { Directory.Delete(mRoot, recursive: true); }
        catch (IOException) { }
    }
}
