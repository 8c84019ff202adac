using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Host.Dev;

/// <summary>
/// The log console of the development host: the engine log's latest lines at or above a chosen level, over the
/// lower part of the window; the game behind it still takes the pointer.
/// </summary>
public sealed class LogConsole : Behaviour
{
    public const string ObjectName = "DevLogConsole";
    // Above the error screen, so the log can be read beside an error.
    public const int SortingOrder = 32500;
    public const int Lines = 28;

    private static readonly LogLevel[] Levels = [LogLevel.Info, LogLevel.Warning, LogLevel.Error];

    [NonSerialized] private Text? mText;
    [NonSerialized] private readonly List<LogEntry> mRecent = new();
    [NonSerialized] private LogEntry mLast;
    [NonSerialized] private LogLevel mShownLevel = (LogLevel)int.MinValue;

    /// <summary>Lines below this level are left out.</summary>
    public LogLevel Level { get; private set; } = LogLevel.Info;

    public bool Visible => gameObject.activeSelf;

    /// <summary>The text on screen.</summary>
    public string ShownText => mText?.text ?? "";

    public static LogConsole Create(Transform parent)
    {
        var root = Overlay.Canvas(parent, ObjectName, SortingOrder);
        var console = root.AddComponent<LogConsole>();
        var panel = Overlay.Panel(root.transform, "Panel", Vector2.Zero, new Vector2(1, 0.55f), 0, new Color(0.02f, 0.03f, 0.06f, 0.88f), blocksClicks: false);
        console.mText = Overlay.Label(panel, "Lines", Vector2.Zero, Vector2.One, 8, 13, new Color(0.85f, 0.9f, 0.95f, 1));
        return console;
    }

    public void Toggle()
    {
        gameObject.SetActive(!gameObject.activeSelf);
        if (Visible) Refresh(force: true);
    }

    /// <summary>Info → warnings → errors → info.</summary>
    public void CycleLevel()
    {
        Level = Levels[(Array.IndexOf(Levels, Level) + 1) % Levels.Length];
        Refresh(force: true);
    }

    protected override void LateUpdate() => Refresh(force: false);

    // The text is rebuilt only when a line arrived or the filter changed, so an open console costs nothing per frame.
    private void Refresh(bool force)
    {
        if (mText is null) return;
        EngineLog.CopyRecent(mRecent);
        var last = mRecent.Count == 0 ? default : mRecent[^1];
        if (!force && last == mLast && mShownLevel == Level) return;
        mLast = last;
        mShownLevel = Level;
        var lines = new List<string>();
        for (int i = mRecent.Count - 1; i >= 0 && lines.Count < Lines; i--)
        {
            var entry = mRecent[i];
            if (entry.Level < Level) continue;
            // A traceback shows its first line here; the error screen and the log file carry the rest.
            var text = entry.Text;
            int newline = text.IndexOf('\n');
            if (newline >= 0) text = text[..newline] + " …";
            lines.Add($"{entry.Time:HH:mm:ss} {Tag(entry.Level)} {text}");
        }
        lines.Reverse();
        mText.text = $"Log (level {Level}+, F3 to change, F2 to hide)\n" + string.Join('\n', lines);
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Error => "E",
        LogLevel.Warning => "W",
        _ => "I",
    };
}
