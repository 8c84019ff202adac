namespace Vantoro.Engine;

/// <summary>
/// The clipboard's text: the window system's while a window backend serves it (<see cref="SetBackend"/>), otherwise
/// one kept by the running engine (headless runs and tests).
/// </summary>
public static class Clipboard
{
    public static string text
    {
        get
        {
            var e = Engine.Require();
            return e.clipboardBackend is { } backend ? backend.Get() ?? "" : e.clipboardText;
        }
        set
        {
            var e = Engine.Require();
            if (e.clipboardBackend is { } backend) backend.Set(value ?? "");
            else e.clipboardText = value ?? "";
        }
    }

    /// <summary>Serves the running engine's clipboard from the window system (null: back to the engine's own); nothing without an engine.</summary>
    public static void SetBackend(Func<string?>? get, Action<string>? set)
    {
        if (Engine.Current is { } e) e.clipboardBackend = get is null || set is null ? null : (get, set);
    }
}
