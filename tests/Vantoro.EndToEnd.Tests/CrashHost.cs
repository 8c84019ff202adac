using System.Diagnostics;

namespace Vantoro.EndToEnd.Tests;

/// <summary>The real host executable as a headless child process, its standard output and error collected line by line.</summary>
internal sealed class CrashHost : IDisposable
{
    private readonly Process mProcess;
    private readonly List<string> mLines = [];

    public CrashHost(string data, string streaming, string settings)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { Executable, "--headless", "--data", data, "--streaming", streaming, "--settings", settings })
            info.ArgumentList.Add(argument);
        mProcess = new Process { StartInfo = info };
        mProcess.OutputDataReceived += (_, e) => Add(e.Data);
        mProcess.ErrorDataReceived += (_, e) => Add(e.Data);
        mProcess.Start();
        mProcess.BeginOutputReadLine();
        mProcess.BeginErrorReadLine();
    }

    /// <summary>The host executable, copied beside this test assembly by its project reference.</summary>
    public static string Executable { get; } = Path.Combine(AppContext.BaseDirectory, "Vantoro.Desktop.dll");

    public string[] Lines
    {
        get { lock (mLines) return mLines.ToArray(); }
    }

    /// <summary>Waits until a line contains <paramref name="fragment"/>; false at the timeout or when the host ended without it.</summary>
    public bool WaitFor(string fragment, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        var seen = 0;
        while (true)
        {
            var exited = mProcess.HasExited;
            // After the exit, this waits until the output pipes are drained.
            if (exited) mProcess.WaitForExit();
            lock (mLines)
            {
                for (; seen < mLines.Count; seen++)
                    if (mLines[seen].Contains(fragment, StringComparison.Ordinal)) return true;
                if (exited || DateTime.UtcNow >= deadline) return false;
                Monitor.Wait(mLines, TimeSpan.FromMilliseconds(50));
            }
        }
    }

    /// <summary>SIGKILL, as when the system ends the application; returns once the process and its output are gone.</summary>
    public void Kill()
    {
        if (!mProcess.HasExited) mProcess.Kill(entireProcessTree: true);
        mProcess.WaitForExit();
    }

    public void Dispose()
    {
        try { Kill(); }
        catch (InvalidOperationException) { }
        mProcess.Dispose();
    }

    private void Add(string? line)
    {
        if (line == null) return;
        lock (mLines)
        {
            mLines.Add(line);
            Monitor.PulseAll(mLines);
        }
    }
}
