using System.Diagnostics;
using System.Text.RegularExpressions;
using Vantoro.Lua;

namespace Vantoro.Host.Dev;

/// <summary>
/// Lints game scripts with luacheck, its globals and class members written from the live state, so a misspelt host
/// class or member is found with its file and line before the game runs. Without luacheck on the machine the lint
/// says so once and finds nothing.
/// </summary>
public sealed partial class ScriptLint
{
    public const string Program = "luacheck";
    public const string ConfigFileName = ".luacheckrc";
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    private readonly string mScripts;
    private readonly string mConfig;

    /// <param name="scriptsFolder">The folder the scripts are named from.</param>
    /// <param name="configFolder">Where the generated configuration is written (not among the game's sources).</param>
    public ScriptLint(string scriptsFolder, string configFolder)
    {
        mScripts = Path.GetFullPath(scriptsFolder);
        Directory.CreateDirectory(configFolder);
        mConfig = Path.Combine(Path.GetFullPath(configFolder), ConfigFileName);
    }

    /// <summary>False when luacheck could not be started; <see cref="Problem"/> says why.</summary>
    public bool Available { get; private set; } = true;

    public string? Problem { get; private set; }

    /// <summary>Writes the configuration from <paramref name="lua"/>'s globals (call on a state the game has not run in yet).</summary>
    public void WriteConfig(LuaState lua)
    {
        LuaScriptResources.Register(typeof(ScriptLint).Assembly);
        if (!DebugTools.Open(lua)) return;
        using var require = lua.GetFunction("require");
        var make = require?.LazyCall("vantoro.dev.lintconfig")?.FirstOrDefault() as LuaFunction;
        try
        {
            if (make?.LazyCall()?.FirstOrDefault() is string text) File.WriteAllText(mConfig, text);
        }
        finally { make?.Dispose(); }
    }

    /// <summary>The findings in every script of the folder.</summary>
    public IReadOnlyList<LintFinding> CheckAll() => Run(["."]);

    /// <summary>The findings in the scripts named (relative to the scripts folder).</summary>
    public IReadOnlyList<LintFinding> Check(IEnumerable<string> files) => Run(files.ToArray());

    private List<LintFinding> Run(string[] files)
    {
        var found = new List<LintFinding>();
        if (!Available || files.Length == 0) return found;
        var start = new ProcessStartInfo(Program)
        {
            WorkingDirectory = mScripts,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--config", mConfig, "--formatter", "plain", "--codes", "--no-color", "--" }) start.ArgumentList.Add(a);
        foreach (var f in files) start.ArgumentList.Add(f);
        try
        {
            using var process = System.Diagnostics.Process.Start(start)!;
            var errors = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(Limit)) process.Kill(entireProcessTree: true);
            foreach (var line in output.Split('\n'))
            {
                var m = FindingLine().Match(line.TrimEnd('\r'));
                if (m.Success)
                    found.Add(new LintFinding(Normalise(m.Groups[1].Value), int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value), m.Groups[4].Value, m.Groups[5].Value));
            }
            // Exit codes 0 to 2 are "no findings", "warnings" and "errors"; anything else is the tool failing.
            if (process.HasExited && process.ExitCode > 2) Util.LogWarning($"{Program} failed: {errors.Result.Trim()} {output.Trim()}");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Available = false;
            Problem = $"{Program} is not installed ({e.Message}); run scripts/setup to get the lint";
            Util.LogWarning(Problem);
        }
        return found;
    }

    private static string Normalise(string file) => file.StartsWith("./", StringComparison.Ordinal) ? file[2..] : file;

    [GeneratedRegex(@"^(.+?):(\d+):(\d+): \(([EW]\d+)\) (.*)$")]
    private static partial Regex FindingLine();
}
