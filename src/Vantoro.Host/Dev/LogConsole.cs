using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Host.Dev;

/// <summary>
/// The log console of the development host: the engine log's latest lines at or above a chosen level, over the
/// lower part of the window, and a command line under them that takes the keyboard while the console is shown
/// (Enter runs the line; the commands and their answers stay below the log). The game behind it still takes the pointer.
/// </summary>
public sealed class LogConsole : Behaviour
{
    public const string ObjectName = "DevLogConsole";
    // Above the error screen, so the log can be read beside an error.
    public const int SortingOrder = 32500;
    public const int Lines = 28;
    /// <summary>The latest lines of commands and their answers kept on screen.</summary>
    public const int TranscriptLines = 12;
    public const float CommandHeight = 22;

    private static readonly LogLevel[] Levels = [LogLevel.Info, LogLevel.Warning, LogLevel.Error];

    [NonSerialized] private Text? mText;
    [NonSerialized] private InputField? mCommand;
    [NonSerialized] private ConsoleCommands? mCommands;
    [NonSerialized] private readonly List<string> mTranscript = new();
    [NonSerialized] private bool mRefocus;
    [NonSerialized] private readonly List<LogEntry> mRecent = new();
    [NonSerialized] private LogEntry mLast;
    [NonSerialized] private LogLevel mShownLevel = (LogLevel)int.MinValue;

    /// <summary>Lines below this level are left out.</summary>
    public LogLevel Level { get; private set; } = LogLevel.Info;

    public bool Visible => gameObject.activeSelf;

    /// <summary>The text on screen.</summary>
    public string ShownText => mText?.text ?? "";

    /// <summary>The commands run and their answers, oldest first.</summary>
    public IReadOnlyList<string> Transcript => mTranscript;

    /// <summary>The command line being typed.</summary>
    public InputField Command => mCommand!;

    public static LogConsole Create(Transform parent, ConsoleCommands commands)
    {
        var root = Overlay.Canvas(parent, ObjectName, SortingOrder);
        var console = root.AddComponent<LogConsole>();
        console.mCommands = commands;
        var panel = Overlay.Panel(root.transform, "Panel", Vector2.Zero, new Vector2(1, 0.55f), 0, new Color(0.02f, 0.03f, 0.06f, 0.88f), blocksClicks: false);
        var textColor = new Color(0.85f, 0.9f, 0.95f, 1);
        console.mText = Overlay.Label(panel, "Lines", Vector2.Zero, Vector2.One, 8, 13, textColor);
        ((RectTransform)console.mText.transform).offsetMin = new Vector2(8, CommandHeight + 8);
        var line = Overlay.Panel(panel, "Command", Vector2.Zero, new Vector2(1, 0), 4, new Color(0.1f, 0.12f, 0.18f, 1), blocksClicks: true);
        line.pivot = new Vector2(0.5f, 0);
        line.offsetMin = new Vector2(4, 4);
        line.offsetMax = new Vector2(-4, 4 + CommandHeight);
        var field = line.gameObject.AddComponent<InputField>();
        field.textComponent = Overlay.Label(line, "Text", Vector2.Zero, Vector2.One, 4, 13, textColor);
        var hint = Overlay.Label(line, "Placeholder", Vector2.Zero, Vector2.One, 4, 13, new Color(0.55f, 0.6f, 0.66f, 1));
        hint.text = "type a command (help lists them), Enter runs it";
        field.placeholder = hint;
        field.caretColor = textColor;
        field.onSubmit.AddListener(console.Submit);
        console.mCommand = field;
        return console;
    }

    public void Toggle()
    {
        gameObject.SetActive(!gameObject.activeSelf);
        if (Visible)
        {
            Refresh(force: true);
            mRefocus = true;
            return;
        }
        // Hidden, it gives the keyboard back to the game.
        mRefocus = false;
        mCommand?.DeactivateInputField();
        if (mCommand is not null && EventSystem.current.currentSelectedGameObject == mCommand.gameObject) EventSystem.current.SetSelectedGameObject(null);
    }

    /// <summary>Runs <paramref name="line"/> as if typed on the command line.</summary>
    public void Submit(string line)
    {
        mCommand?.SetTextWithoutNotify("");
        mRefocus = true;
        if (string.IsNullOrWhiteSpace(line)) return;
        mTranscript.Add("> " + line.Trim());
        mTranscript.AddRange(mCommands!.Run(line));
        if (mTranscript.Count > TranscriptLines) mTranscript.RemoveRange(0, mTranscript.Count - TranscriptLines);
        Refresh(force: true);
    }

    /// <summary>Info → warnings → errors → info.</summary>
    public void CycleLevel()
    {
        Level = Levels[(Array.IndexOf(Levels, Level) + 1) % Levels.Length];
        Refresh(force: true);
    }

    protected override void LateUpdate()
    {
        // Shown, or after a command, the command line takes the keyboard (Enter ended its edit).
        if (mRefocus && mCommand is not null)
        {
            mRefocus = false;
            mCommand.ActivateInputField();
        }
        Refresh(force: false);
    }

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
        for (int i = mRecent.Count - 1; i >= 0 && lines.Count < Lines - mTranscript.Count; i--)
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
        lines.AddRange(mTranscript);
        mText.text = $"Log (level {Level}+, F3 to change, F2 to hide)\n" + string.Join('\n', lines);
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Error => "E",
        LogLevel.Warning => "W",
        _ => "I",
    };
}
