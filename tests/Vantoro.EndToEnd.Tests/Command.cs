using System.Diagnostics;

namespace Vantoro.EndToEnd.Tests;

/// <summary>Runs a program to its end and gives its exit code and output (a hung program is killed and fails the test).</summary>
internal static class Command
{
    public static (int Code, string Output, string Error) Run(string file, IEnumerable<string> arguments, string? folder = null,
        IReadOnlyDictionary<string, string>? environment = null, TimeSpan? limit = null)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (folder is not null) info.WorkingDirectory = folder;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) info.Environment[name] = value;
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit ?? TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{file} {string.Join(' ', arguments)} did not end");
        }
        return (process.ExitCode, output.Result, error.Result);
    }

    /// <summary>A program built beside these tests (the host, the dev servers), run with dotnet.</summary>
    public static (int Code, string Output, string Error) Dotnet(string assembly, params string[] arguments) =>
        Run("dotnet", [Path.Combine(AppContext.BaseDirectory, assembly + ".dll"), .. arguments]);
}
