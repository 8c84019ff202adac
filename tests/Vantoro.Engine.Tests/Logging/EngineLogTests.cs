/*
 * Covers the routes a log line can take: the in-memory capture from the base class, the ring of
 * recent lines, and the log file. EngineLog is static, so tests that open a file close it again
 * with OpenFile(null) before reading it. The remaining tests check that an engine opens the file
 * named in its options and that exceptions are written with context and stack.
 */
namespace Vantoro.Engine.Tests.Logging;

public class EngineLogTests : EngineTest
{
    [Fact]
    public void LinesReachTheCaptureWithTheirLevels()
    {
        EngineLog.Log("hello");
        EngineLog.LogWarning("careful");
        EngineLog.LogError("broken");
        Assert.Equal(new[] { LogLevel.Info, LogLevel.Warning, LogLevel.Error }, Log.Entries.Select(e => e.Level));
        Assert.Equal(new[] { "hello", "careful", "broken" }, Log.Lines);
    }

    [Fact]
    public void TheRingKeepsTheMostRecentLines()
    {
        EngineLog.RingCapacity = 3;
        for (int i = 0; i < 5; i++) EngineLog.Log("line " + i);
        Assert.Equal(new[] { "line 2", "line 3", "line 4" }, EngineLog.GetRecent().Select(e => e.Text));
        var into = new List<LogEntry>();
        EngineLog.CopyRecent(into);
        Assert.Equal(3, into.Count);
    }

    [Fact]
    public void TheFileSinkAppendsLinesWithLevelAndTime()
    {
        // The test does not create the logs folder, so opening the file has to do it.
        var path = Path.Combine(Folder, "logs", "engine.log");
        File.WriteAllText(Path.Combine(Folder, "placeholder"), "");
        EngineLog.OpenFile(path);
        EngineLog.Log("first");
        EngineLog.OpenFile(null);
        // Opening the same path again must append; truncating would lose "first" and leave one
        // line.
        EngineLog.OpenFile(path);
        EngineLog.LogError("second");
        EngineLog.OpenFile(null);
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("[Info] first", lines[0]);
        Assert.EndsWith("[Error] second", lines[1]);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ", lines[0]);
    }

    [Fact]
    public void DebugLinesGoToTheFileInTheOneLineFormatOfEverySink()
    {
        var path = Path.Combine(Folder, "debug.log");
        EngineLog.OpenFile(path);
        EngineLog.LogDebug("detail");
        EngineLog.Log("event");
        EngineLog.OpenFile(null);

        var lines = File.ReadAllLines(path);
        // The capture and the file must agree line for line, so both go through EngineLog.Format.
        Assert.Equal(Log.Entries.Select(EngineLog.Format), lines);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[Debug\] detail$", lines[0]);
        // The console threshold lies above Debug, which shows that it does not hold debug lines
        // back from the file.
        Assert.True(EngineLog.ConsoleLevel > LogLevel.Debug);
    }

    [Fact]
    public void TheEngineOpensTheLogFileFromItsOptions()
    {
        var path = Path.Combine(Folder, "from-options.log");
        // The file is read after the using block, once disposing this second engine has released
        // it.
        using (Engine.CreateHeadless(new EngineOptions { PersistentDataPath = Path.Combine(Folder, "p2"), LogFilePath = path, ConsoleLog = false }))
        {
            EngineLog.LogWarning("via options");
        }
        Assert.Contains("[Warning] via options", File.ReadAllText(path));
    }

    [Fact]
    public void ExceptionsAreLoggedWithContextAndStack()
    {
        // Thrown and caught rather than just constructed, because an exception has no stack trace
        // until it is thrown. The trace is what puts this method's name into the entry.
        try { throw new FormatException("bad format"); }
        catch (Exception e) { EngineLog.LogException(e, "while parsing"); }
        var entry = Assert.Single(Log.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.StartsWith("while parsing\nSystem.FormatException: bad format", entry.Text);
        Assert.Contains("ExceptionsAreLoggedWithContextAndStack", entry.Text);
    }
}
