/*
 * Turns the argument list into one options object that the host code reads. Parse starts from the
 * property defaults, walks the arguments left to right and overwrites what each option names, so a
 * repeated option keeps its last value. Value fetches an option's operand and moves the shared
 * index, and Size splits a window size. Rules that span several options are checked after the
 * loop, so the order of the arguments does not matter there.
 */
namespace Vantoro.Desktop;

/// <summary>The executable's command line: folders and how many frames to run.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// Written by hand apart from the switch in Parse, so a new option has to be added in both
    /// places.
    /// </summary>
    public const string Usage =
        "Usage: Vantoro.Desktop [--data DIR] [--streaming DIR] [--frames N] [--headless] [--screenshot FILE] [--settings FILE] [--size WxH]\n" +
        "  --data DIR       writable data folder (default: ~/.local/share/Vantoro)\n" +
        "  --streaming DIR  folder of the installed files with Setting.xml (default: StreamingAssets beside the program)\n" +
        "  --frames N       stop after N frames (default: run until the game quits)\n" +
        "  --headless       no window, even when a display is available\n" +
        "  --screenshot F   write a PNG of the window to F after --frames frames (1 if unset), then exit\n" +
        "  --settings FILE  build settings laid over vantoro.settings.json (e.g. a resource build's host-settings.json)\n" +
        "  --game DIR       develop: run the game folder DIR from its sources, reloading what is saved (no build, server or update)\n" +
        "  --test           with --game: run the folder's tests/*.lua headless, print \"N passed, N failed\" and exit (1 on a failure)\n" +
        "  --size WxH       window size in pixels (default: 540x960)\n" +
        "  --profiler       with --game: show the frame profiler from the start (F4 toggles it)\n" +
        "  --debug-port N   with --game: the script debugger's port on 127.0.0.1 (default 4711, 0 picks a free one, off for none)";

    /// <summary>The largest window side accepted.</summary>
    public const int MaxWindowSide = 8192;

    /// <summary>
    /// The Create option makes the base folder when it is missing; without it GetFolderPath would
    /// return an empty string and the data path would become relative.
    /// </summary>
    public string DataPath { get; private set; } =
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Vantoro");

    /// <summary>
    /// DevHost.Run replaces this with the game folder before it boots the engine, so with a game
    /// folder the --streaming value does not take effect.
    /// </summary>
    public string StreamingAssetsPath { get; private set; } = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    /// <summary>Frames to run, or null to run until quit.</summary>
    public int? Frames { get; private set; }

    /// <summary>The development host shows its frame profiler from the first frame.</summary>
    public bool ShowProfiler { get; private set; }

    /// <summary>The development host's debug adapter port (0: a free one), or null for no debugger.</summary>
    public int? DebugPort { get; private set; } = 4711;

    /// <summary>
    /// Parse only sets the flag and reads on, so a bad argument after --help still throws.
    /// </summary>
    public bool ShowHelp { get; private set; }

    public bool Headless { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public string? SettingsPath { get; private set; }

    /// <summary>The game folder run from its sources (the development host), or null for the release host.</summary>
    public string? GameFolder { get; private set; }

    /// <summary>Run the game folder's tests instead of the game.</summary>
    public bool RunTests { get; private set; }

    /// <summary>One test file run in this process (the test runner starts one process per file).</summary>
    public string? TestFile { get; private set; }

    /// <summary>The development host reads the game folder's own Setting.xml.</summary>
    public void UseStreamingFolder(string folder) => StreamingAssetsPath = folder;
    public int WindowWidth { get; private set; } = 540;

    public int WindowHeight { get; private set; } = 960;

    /// <summary>Reads the arguments; a bad argument is a <see cref="FormatException"/> naming it.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        // Properties that no argument touches keep their initial values, so an empty list gives
        // the defaults.
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--data":
                    options.DataPath = Value(args, ref i);
                    break;
                case "--streaming":
                    options.StreamingAssetsPath = Value(args, ref i);
                    break;
                case "--frames":
                    var text = Value(args, ref i);
                    // 0 is accepted and stays distinct from null, which means no limit. The text
                    // is kept in a variable so the message can quote it.
                    if (!int.TryParse(text, out var frames) || frames < 0)
                        throw new FormatException($"--frames needs a whole number of 0 or more, not \"{text}\"");
                    options.Frames = frames;
                    break;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--screenshot":
                    options.ScreenshotPath = Value(args, ref i);
                    break;
                case "--settings":
                    options.SettingsPath = Value(args, ref i);
                    break;
                case "--game":
                    options.GameFolder = Value(args, ref i);
                    break;
                case "--test":
                    options.RunTests = true;
                    break;
                // GameTestRun.RunChild passes this to the process it starts for each test file,
                // together with --game, --data and --headless. Usage does not list it.
                case "--test-file":
                    options.TestFile = Value(args, ref i);
                    break;
                case "--profiler":
                    options.ShowProfiler = true;
                    break;
                case "--debug-port":
                    var port = Value(args, ref i);
                    // "off" is matched exactly, in lower case, and stores null, which makes
                    // DevHost start no debugger. 0 is kept as a port number, so it must not be
                    // treated as "none".
                    if (port == "off") options.DebugPort = null;
                    else if (int.TryParse(port, out var p) && p is >= 0 and <= 65535) options.DebugPort = p;
                    else throw new FormatException($"--debug-port needs a port number (0 to 65535) or off, not \"{port}\"");
                    break;
                case "--size":
                    (options.WindowWidth, options.WindowHeight) = Size(Value(args, ref i));
                    break;
                case "-h" or "--help":
                    options.ShowHelp = true;
                    break;
                default:
                    // Operands are consumed by Value, so only a word standing where an option is
                    // expected gets here, such as a stray "3" after "--headless".
                    throw new FormatException($"Unknown argument \"{args[i]}\"");
            }
        }
        // Both test modes run inside a game folder, and --test-file without --game is refused here
        // too. Checking after the loop lets "--test --game DIR" and "--game DIR --test" both pass.
        if ((options.RunTests || options.TestFile != null) && options.GameFolder == null)
            throw new FormatException("--test needs --game DIR");
        return options;
    }

    /// <summary>
    /// Returns width first, then height. "540x960" splits into two parts and gives (540, 960);
    /// "540", "1x2x3" and "0x960" all end in the exception.
    /// </summary>
    private static (int, int) Size(string text)
    {
        // The separator is a lower-case x, so "540X960" stays one part and is refused.
        var parts = text.Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h)
            && w is > 0 and <= MaxWindowSide && h is > 0 and <= MaxWindowSide)
            return (w, h);
        throw new FormatException($"--size needs a width and height of 1 to {MaxWindowSide} pixels such as 1080x1920, not \"{text}\"");
    }

    /// <summary>
    /// Returns the argument after the option at i and leaves i on it, so the loop's own i++ goes on
    /// to the next option. For "--frames 3 --headless" it is called with i = 0, returns "3" with i
    /// = 1, and the loop continues at 2.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        // Tested before i moves, so args[i] in the message is still the option's name. A blank
        // operand counts as missing.
        if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]))
            throw new FormatException($"{args[i]} needs a value");
        return args[++i];
    }
}
