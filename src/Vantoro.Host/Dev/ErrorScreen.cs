using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Host.Dev;

/// <summary>
/// The error screen of the development host: the first uncaught script error since it was last dismissed, message
/// and Lua traceback, drawn over the game (which keeps running behind it, out of the pointer's reach until the
/// screen is dismissed), with the count of errors that followed.
/// </summary>
public sealed class ErrorScreen : Behaviour
{
    public const string ObjectName = "DevErrorScreen";
    public const int SortingOrder = 32000;
    public const string Title = "Script error";
    public const string KeysHelp = "Esc dismiss    Ctrl+C copy    F5 restart    F2 log";

    [NonSerialized] private Text? mTitle;
    [NonSerialized] private Text? mBody;
    [NonSerialized] private Text? mFooter;
    [NonSerialized] private int mMore;

    /// <summary>The error shown (message and traceback), or null while the screen is hidden.</summary>
    public string? Error { get; private set; }

    public bool Visible => Error is not null;

    /// <summary>The text on screen, title and counts included.</summary>
    public string ShownText => (mTitle?.text ?? "") + "\n" + (mBody?.text ?? "");

    public static ErrorScreen Create(Transform parent)
    {
        var root = Overlay.Canvas(parent, ObjectName, SortingOrder);
        var screen = root.AddComponent<ErrorScreen>();
        var panel = Overlay.Panel(root.transform, "Panel", Vector2.Zero, Vector2.One, 0, new Color(0.16f, 0.02f, 0.03f, 0.94f), blocksClicks: true);
        screen.mTitle = Overlay.Label(panel, "Title", new Vector2(0, 0.94f), Vector2.One, 14, 24, new Color(1f, 0.55f, 0.35f, 1));
        screen.mBody = Overlay.Label(panel, "Message", new Vector2(0, 0.06f), new Vector2(1, 0.94f), 16, 17, new Color(1f, 0.93f, 0.9f, 1));
        screen.mFooter = Overlay.Label(panel, "Keys", Vector2.Zero, new Vector2(1, 0.06f), 12, 16, new Color(1f, 0.75f, 0.45f, 1));
        screen.mFooter.text = KeysHelp;
        return screen;
    }

    /// <summary>Shows <paramref name="error"/>, or counts it when an earlier one is still on screen (the first is usually the cause).</summary>
    public void Show(string error)
    {
        if (Error is not null)
        {
            mMore++;
            Refresh();
            return;
        }
        Error = error;
        mMore = 0;
        Refresh();
        gameObject.SetActive(true);
    }

    public void Dismiss()
    {
        Error = null;
        mMore = 0;
        gameObject.SetActive(false);
    }

    private void Refresh()
    {
        if (mBody is null || mTitle is null) return;
        mTitle.text = Title + (mMore == 0 ? "" : $"  (and {mMore} more since; see the log)");
        mBody.text = Error ?? "";
    }
}
