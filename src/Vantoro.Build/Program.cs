/*
 * Turns the command line into one resource build and reports the outcome. The loop fills nullable
 * variables from the options, and those left null get a default or go on as null in the build
 * options. The build then draws its progress through the bar, and its result is printed as an
 * error list or a summary. Exit code 0 means built or help shown, 1 a refused build and 2 a bad
 * command line.
 */
using Vantoro.Build;

string? game = null, output = null, os = null, luajit = null, luajit32 = null, key = null;
int? resourcePort = null, gamePort = null, paymentPort = null;
for (int i = 0; i < args.Length; i++)
{
    // Moves i onto the value, so the loop's own i++ then lands on the next option. When no value
    // follows, i has not moved and the message still names the option.
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"option {args[i]} needs a value");
    int Port()
    {
        // Kept before Value() moves i, since args[i] is the value afterwards and the message must
        // name the option.
        var option = args[i];
        var text = Value();
        // NumberStyles.None accepts digits only, so "+80", "-1" and " 80" are refused.
        return int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var port) && ServerPorts.IsPort(port)
            ? port : throw new ArgumentException($"option {option} needs a port from 1 to 65535, not '{text}'");
    }
    try
    {
        switch (args[i])
        {
            case "--game": game = Value(); break;
            case "--out": output = Value(); break;
            case "--os": os = Value(); break;
            case "--luajit": luajit = Value(); break;
            case "--luajit32": luajit32 = Value(); break;
            case "--key": key = Value(); break;
            case "--resource-port": resourcePort = Port(); break;
            case "--game-port": gamePort = Port(); break;
            case "--payment-port": paymentPort = Port(); break;
            case "-h" or "--help":
                Console.WriteLine("Usage: Vantoro.Build --game <folder> --out <folder> [--os android] [--luajit /usr/bin/luajit] [--luajit32 .tools/luajit32] [--key signing-key.pem] [--resource-port N] [--game-port N] [--payment-port N]");
                return 0;
            default: throw new ArgumentException($"unknown option '{args[i]}' (see --help)");
        }
    }
    catch (ArgumentException e)
    {
        Console.Error.WriteLine(e.Message);
        return 2;
    }
}
if (game is null || output is null)
{
    Console.Error.WriteLine("both --game and --out are needed (see --help)");
    return 2;
}

var bar = new ConsoleProgressBar();
var result = ResourceBuilder.Build(new BuildOptions
{
    GameFolder = game,
    OutputFolder = output,
    Os = os ?? "android",
    LuaJit64 = luajit ?? "/usr/bin/luajit",
    LuaJit32Folder = luajit32,
    SigningKeyFile = key,
    ResourcePort = resourcePort,
    GamePort = gamePort,
    PaymentPort = paymentPort,
    Progress = bar.Show,
});
if (!result.Success)
{
    // A failed build stops before the bar reaches its total, where it would end its own line, so
    // the line is ended here.
    if (!Console.IsOutputRedirected) Console.WriteLine();
    foreach (var error in result.Errors) Console.Error.WriteLine($"error: {Path.Combine(game, error.File)}{(error.Line is { } l ? ":" + l : "")}: {error.Message}");
    Console.Error.WriteLine($"Build refused: {result.Errors.Count} error(s); nothing was written.");
    return 1;
}
Console.WriteLine($"Built resource version {result.Version} into {output}: {result.Written.Count} file(s) written, {result.Deleted.Count} removed, {result.ScriptsCompiled} script(s) compiled.");
var layout = new BuildLayout(output);
Console.WriteLine($"The resource server serves {layout.Path(BuildLayout.Published)}; {layout.Path(BuildLayout.Private)} (the signing key) stays on this machine.");
return 0;
