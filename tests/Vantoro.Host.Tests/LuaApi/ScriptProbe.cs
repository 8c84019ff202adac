using System.Diagnostics;

namespace Vantoro.Host.Tests.LuaApi;

/// <summary>Runs a script in a child process with every host binding, so a native crash fails the test instead of ending the run.</summary>
internal static class ScriptProbe
{
    static readonly string Executable = Path.Combine(AppContext.BaseDirectory, "Vantoro.ScriptProbe.dll");

    /// <summary>The child's output lines; asserts that it exited normally and that the script ran to its end.</summary>
    public static string[] Run(string script, int? memoryLimitMegabytes = null)
    {
        var file = Path.Combine(Path.GetTempPath(), $"vantoro-probe-{Guid.NewGuid():N}.lua");
        File.WriteAllText(file, script);
        try
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add(Executable);
            info.ArgumentList.Add(file);
            if (memoryLimitMegabytes is { } limit)
            {
                info.ArgumentList.Add("--memory-limit");
                info.ArgumentList.Add(limit.ToString());
            }
            using var process = Process.Start(info)!;
            var error = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(process.ExitCode == 0, $"the probe ended with exit code {process.ExitCode}:\n{output}\n{error.Result}");
            Assert.True(lines.Length > 0 && lines[^1] == "probe: finished", "the script did not finish:\n" + output);
            return lines;
        }
        finally { File.Delete(file); }
    }
}
