namespace Vantoro.Host.Update;

/// <summary>
/// The screens the update flow asks for, filled in by the UI: the download prompt (the message box's
/// Show(msg, flag, onclose)) and a new boot progress view for a restart. Without a UI the prompt waits as
/// <see cref="Pending"/> until <see cref="Answer"/> gives the player's choice (headless runs and tests).
/// </summary>
public static class UpdateScreens
{
    /// <summary>Shows a question with the message box's flags and reports the answer (1 confirm, 2 cancel); null = headless.</summary>
    public static Action<string, uint, Action<int>?>? ShowMessageBox { get; set; }

    /// <summary>Builds a new boot progress view and its mediator; null = no view.</summary>
    public static Action? ShowPreloadView { get; set; }

    /// <summary>The question waiting for a headless answer, or null.</summary>
    public static string? Pending { get; private set; }

    /// <summary>How many questions were asked since the last <see cref="Reset"/>.</summary>
    public static int Asked { get; private set; }

    private static Action<int>? pendingHandler;

    public static void Ask(string msg, uint flag, Action<int>? onclose)
    {
        Asked++;
        if (ShowMessageBox is { } show)
        {
            show(msg, flag, onclose);
            return;
        }
        Util.Log("Waiting for an answer: " + msg);
        Pending = msg;
        pendingHandler = onclose;
    }

    /// <summary>Answers the pending headless question; false when none is waiting.</summary>
    public static bool Answer(int answer)
    {
        if (Pending == null) return false;
        var handler = pendingHandler;
        Pending = null;
        pendingHandler = null;
        handler?.Invoke(answer);
        return true;
    }

    /// <summary>Forgets the screens and any pending question.</summary>
    public static void Reset()
    {
        ShowMessageBox = null;
        ShowPreloadView = null;
        Pending = null;
        pendingHandler = null;
        Asked = 0;
    }
}
