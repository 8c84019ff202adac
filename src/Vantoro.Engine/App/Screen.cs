namespace Vantoro.Engine;

/// <summary>The screen (window client area) of the current engine, in pixels.</summary>
public static class Screen
{
    public static int width => Engine.Current?.screenWidth ?? 0;
    public static int height => Engine.Current?.screenHeight ?? 0;

    /// <summary>Sets the size; called by the window backend on resize (and by tests). Raises <see cref="Resized"/> when it changes.</summary>
    public static void SetResolution(int width, int height)
    {
        var e = Engine.Require();
        if (e.screenWidth == width && e.screenHeight == height) return;
        e.screenWidth = width;
        e.screenHeight = height;
        e.RaiseScreenResized();
    }

    /// <summary>Raised after the size changed, with the new width and height.</summary>
    public static event Action<int, int>? Resized
    {
        add => Engine.Require().screenResized += value;
        remove { if (Engine.Current is { } e) e.screenResized -= value; }
    }

    /// <summary>Seconds of inactivity before the device may sleep, or <see cref="SleepTimeout.NeverSleep"/> / <see cref="SleepTimeout.SystemSetting"/>.</summary>
    public static int sleepTimeout
    {
        get => Engine.Current?.sleepTimeout ?? SleepTimeout.SystemSetting;
        set => Engine.Require().sleepTimeout = value;
    }
}
