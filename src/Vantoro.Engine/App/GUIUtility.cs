namespace Vantoro.Engine;

/// <summary>The system clipboard: the window's while one is open, else a text kept in this process.</summary>
public static class GUIUtility
{
    private static readonly object Gate = new();
    private static string mLocalText = "";
    private static (Func<string> Get, Action<string> Set)? mSystem;

    public static string systemCopyBuffer
    {
        get
        {
            var system = mSystem;
            if (system is null) lock (Gate) return mLocalText;
            return system.Value.Get() ?? "";
        }
        set
        {
            var text = value ?? "";
            var system = mSystem;
            if (system is null) lock (Gate) mLocalText = text;
            else system.Value.Set(text);
        }
    }

    /// <summary>Serves the clipboard by a window system's; null goes back to the in-process text.</summary>
    public static void UseSystemClipboard(Func<string>? get, Action<string>? set) =>
        mSystem = get is null || set is null ? null : (get, set);
}
