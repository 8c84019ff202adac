/*
 * Starts the host as a child process with --data naming a file, then checks its exit code and both
 * output streams.
 */
using System.Diagnostics;

namespace Vantoro.EndToEnd.Tests;

/// <summary>A data folder the host cannot use ends the start with one clear line and exit code 2, not an abort.</summary>
public class DataFolderTests
{
    [Fact]
    public async Task A_data_path_naming_a_file_is_a_clear_error()
    {
        // GetTempFileName also creates the file, so the path names an existing file until the
        // finally block deletes it.
        var file = Path.GetTempFileName();
        try
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var argument in new[] { CrashHost.Executable, "--headless", "--frames", "1", "--data", file }) info.ArgumentList.Add(argument);
            using var process = Process.Start(info)!;
            // Both pipes are drained at once: a child blocked on a full output pipe would not
            // close its error stream, and the test would hang.
            var output = process.StandardOutput.ReadToEndAsync();
            var error = await process.StandardError.ReadToEndAsync();
            await process.WaitForExitAsync();
            Assert.Equal(2, process.ExitCode);
            Assert.Equal($"The data folder {file} is a file, not a folder (choose another with --data).", error.Trim());
            Assert.Equal("", (await output).Trim());
        }
        finally { File.Delete(file); }
    }
}
