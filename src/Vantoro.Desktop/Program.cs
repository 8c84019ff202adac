using System.Diagnostics;
using Vantoro.Engine;
using Vantoro.Engine.Raylib;
using Vantoro.Host.App;
using Vantoro.Host.Update;
using Vantoro.Platform;

namespace Vantoro.Desktop;

/// <summary>Boots the host headless: folders, the first scene with the entry component, and a real-time frame loop.</summary>
public static class Program
{
    public const string LogFileName = "engine.log";

    // A frame longer than this (a stall, a debugger stop) counts as this long, as on the device.
    private const float MaximumDeltaTime = 1f / 3f;
    private static readonly TimeSpan ExitFlushLimit = TimeSpan.FromSeconds(10);
    private const int DefaultFrameRate = 60;

    /// <summary>Why the data folder cannot hold the host's log, cache and preferences, or null when it can.</summary>
    public static string? DataFolderProblem(string path)
    {
        if (File.Exists(path)) return $"The data folder {path} is a file, not a folder (choose another with --data).";
        try
        {
            Directory.CreateDirectory(path);
            var probe = Path.Combine(path, $".write-probe-{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The data folder {path} is not writable ({e.Message}); choose another with --data.";
        }
    }

    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        if (options.SettingsPath != null && !BuildSettings.Overlay(options.SettingsPath)) return 2;
        if (DataFolderProblem(options.DataPath) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        if (options.Headless && options.ScreenshotPath != null)
        {
            Console.Error.WriteLine("--screenshot needs a window, and --headless asks for none");
            return 2;
        }
        if (options.GameFolder != null) return DevHost.Run(options);
        if (MissingInstalledFile(options.StreamingAssetsPath) is { } missing)
        {
            Console.Error.WriteLine($"{options.StreamingAssetsPath}: no {missing} there; --streaming must name the installed files of a resource build (its streaming folder, e.g. out/resources/streaming)");
            return 2;
        }

        using var engine = Boot(options);
        return Run(engine, options);
    }

    /// <summary>A headless engine over the option's folders with the first scene loaded; the window, if any, comes with <see cref="Run(Engine.Engine, DesktopOptions)"/>.</summary>
    public static Engine.Engine Boot(DesktopOptions options)
    {
        var engine = Engine.Engine.CreateHeadless(new EngineOptions
        {
            PersistentDataPath = options.DataPath,
            StreamingAssetsPath = options.StreamingAssetsPath,
            LogFilePath = Path.Combine(options.DataPath, LogFileName),
            MaximumDeltaTime = MaximumDeltaTime,
        });
        AttachPlatform(engine);
        MemoryTrim.WhileRunning(engine);
        SceneManager.AddScene(0, "Main", FirstScene.Build);
        SceneManager.LoadScene(0);
        return engine;
    }

    /// <summary>Runs the booted engine in a window when a display is available, headless otherwise, until the game quits or the frame limit.</summary>
    public static int Run(Engine.Engine engine, DesktopOptions options)
    {
        if (!options.Headless && RaylibWindowHost.DisplayAvailable())
        {
            var code = RaylibWindowHost.Run(engine, new RaylibWindowOptions
            {
                Title = options.GameFolder is null ? "Vantoro" : "Vantoro — " + Path.GetFileName(Path.GetFullPath(options.GameFolder).TrimEnd('/')),
                Width = options.WindowWidth,
                Height = options.WindowHeight,
                Frames = options.Frames ?? (options.ScreenshotPath != null ? 1 : null),
                ScreenshotPath = options.ScreenshotPath,
            });
            Shutdown();
            return code != RaylibWindowHost.ExitOk ? code : Application.exitCode;
        }
        if (options.ScreenshotPath != null)
        {
            Console.Error.WriteLine("--screenshot needs a window: " + RaylibWindowHost.DisplayProblem());
            return RaylibWindowHost.ExitNoDisplay;
        }
        if (!options.Headless) EngineLog.Log("No window (" + RaylibWindowHost.DisplayProblem() + "): running headless");
        engine.DrawsUi = false; // nothing draws the UI's meshes here

        var interrupted = 0;
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            Interlocked.Exchange(ref interrupted, 1);
        };
        Run(engine, options.Frames, () => Volatile.Read(ref interrupted) == 1);
        Shutdown();
        return Application.exitCode;
    }

    /// <summary>Messages from the platform reach <paramref name="engine"/>'s scene objects, and the desktop host activity answers the SDK's calls.</summary>
    public static void AttachPlatform(Engine.Engine engine)
    {
        JavaBridge.Attach(engine);
        JavaBridge.SetCurrentActivity(DesktopHostActivity.ClassName, new DesktopHostActivity());
    }

    // Without its setting file and installed resources (the version file, or the first-run archive) the host would
    // sit on an empty screen retrying; say which is missing instead.
    private static string? MissingInstalledFile(string streaming)
    {
        if (!File.Exists(Path.Combine(streaming, AppConst.SettingFileName))) return AppConst.SettingFileName;
        var version = Path.Combine("cache", AppConst.VerionName);
        if (!File.Exists(Path.Combine(streaming, version)) && !File.Exists(Path.Combine(streaming, "abfile.zip"))) return version + " or abfile.zip";
        return null;
    }

    // Quitting saves the preference store and lets components see the end of the session; files of an update
    // still being flushed to disk get a few seconds, or the next start checks them by hash.
    internal static void Shutdown()
    {
        if (!Application.IsQuitRequested) Application.Quit();
        Preferences.Save();
        VersionCommit.WaitForPasses(ExitFlushLimit);
    }

    /// <summary>Steps frames in real time at the target frame rate until the game quits, an interrupt, or the frame limit.</summary>
    private static void Run(Engine.Engine engine, int? frames, Func<bool> interrupted)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        var next = last;
        for (var frame = 0; frames == null || frame < frames; frame++)
        {
            if (Application.IsQuitRequested || interrupted()) break;
            var now = clock.Elapsed;
            engine.Step((float)(now - last).TotalSeconds);
            last = now;

            var rate = Application.targetFrameRate > 0 ? Application.targetFrameRate : DefaultFrameRate;
            next += TimeSpan.FromSeconds(1.0 / rate);
            var wait = next - clock.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            else next = clock.Elapsed;
        }
    }
}
