namespace Vantoro.Engine;

/// <summary>The running application: its folders (from <see cref="EngineOptions"/>), frame-rate wish and quit request.</summary>
public static class Application
{
    /// <summary>Writable per-application folder, without a trailing slash; it exists.</summary>
    public static string persistentDataPath => Engine.Require().persistentDataPath;

    /// <summary>Read-only folder of files packed with the application, without a trailing slash.</summary>
    public static string streamingAssetsPath => Engine.Require().streamingAssetsPath;

    /// <summary>The application's data folder, without a trailing slash.</summary>
    public static string dataPath => Engine.Require().dataPath;

    /// <summary>Frames per second the desktop loop aims at; -1 means the platform default.</summary>
    public static int targetFrameRate
    {
        get => Engine.Current?.targetFrameRate ?? -1;
        set => Engine.Require().targetFrameRate = value;
    }

    public static bool isPlaying => Engine.Current is not null;

    /// <summary>True once <see cref="Quit"/> was called; the desktop loop stops after the current frame.</summary>
    public static bool IsQuitRequested => Engine.Current?.quitRequested ?? false;

    /// <summary>The code the process ends with (0 = success); a failure sets it, so a launcher sees it however the run ends.</summary>
    public static int exitCode
    {
        get => Engine.Current?.exitCode ?? 0;
        set => Engine.Require().exitCode = value;
    }

    /// <summary>Asks the desktop loop to stop with <paramref name="code"/> as the process's exit code.</summary>
    public static void Quit(int code)
    {
        exitCode = code;
        Quit();
    }

    /// <summary>Asks the desktop loop to stop; raises <see cref="QuitRequested"/> the first time.</summary>
    public static void Quit()
    {
        var e = Engine.Require();
        if (e.quitRequested) return;
        e.quitRequested = true;
        e.RaiseQuitRequested();
    }

    /// <summary>Raised once, when <see cref="Quit"/> is first called.</summary>
    public static event Action? QuitRequested
    {
        add => Engine.Require().quitRequestedEvent += value;
        remove { if (Engine.Current is { } e) e.quitRequestedEvent -= value; }
    }
}
