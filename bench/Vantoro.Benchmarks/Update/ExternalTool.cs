using System.Diagnostics;

namespace Vantoro.Benchmarks.Update;

/// <summary>Runs a command-line tool to its end; a non-zero exit is an error with its error output.</summary>
internal static class ExternalTool
{
    public static string Run(string file, params string[] arguments)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{file} exited with {process.ExitCode}: {errors.Result}");
        return output;
    }
}
