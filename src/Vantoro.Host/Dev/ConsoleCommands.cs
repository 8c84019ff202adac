/*
 * Splits a typed line into words, matches them against fixed patterns and answers with text,
 * driving the sampler for the profile commands. It keeps no running state of its own but asks the
 * sampler each time, so it stays in step with DevLoop's toggle, which shares that sampler.
 */
namespace Vantoro.Host.Dev;

/// <summary>
/// The commands typed on the log console's command line: each line runs one and answers with the lines to show.
/// </summary>
public sealed class ConsoleCommands(ScriptSampler sampler)
{
    public const int HotFunctions = 8;

    static readonly string[] Help =
    [
        "Commands:",
        "  profile start   start the Lua sampling profiler (as F6 does)",
        "  profile stop    stop it, write the folded stacks and show the hot functions",
        "  help            show this list",
    ];

    /// <summary>Runs <paramref name="line"/>; an empty line answers nothing, an unknown command says so.</summary>
    public IReadOnlyList<string> Run(string line)
    {
        var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Matching is case-sensitive and takes the first arm that fits, so the usage arm must
        // follow the two exact ones: "profile stop now" gets the usage line, "Help" the
        // unknown-command answer.
        return words switch
        {
            [] => [],
            ["help"] => Help,
            ["profile", "start"] => ProfileStart(),
            ["profile", "stop"] => ProfileStop(),
            ["profile", ..] => ["Usage: profile start | profile stop"],
            _ => [$"Unknown command \"{string.Join(' ', words)}\"; type help for the commands"],
        };
    }

    private string[] ProfileStart()
    {
        if (sampler.Profiler.IsRunning) return ["The Lua sampling profiler is already running; profile stop ends it"];
        return sampler.Start() ? ["Lua sampling profiler started"] : ["No game is running to sample"];
    }

    private IReadOnlyList<string> ProfileStop()
    {
        if (sampler.Stop() is not { } dump) return ["The Lua sampling profiler is not running; profile start starts it"];
        // Samples and hot lines are read after Stop has returned, so the profiler's results must
        // outlast the stop.
        var lines = new List<string> { $"Lua sampling profiler stopped: {sampler.Profiler.Samples} samples, folded stacks in {dump}" };
        lines.AddRange(sampler.Profiler.Samples == 0 ? ["  no samples: no script ran while it sampled"] : ["Hot functions:", .. sampler.HotLines(HotFunctions)]);
        return lines;
    }
}
