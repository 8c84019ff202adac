using System.Diagnostics;

namespace Vantoro.EndToEnd.Tests;

/// <summary>
/// A game folder a test writes into a temporary folder, and the desktop host run as a developer runs it; removed
/// again on dispose.
/// </summary>
public sealed class ScratchGame : IDisposable
{
    public ScratchGame(string name)
    {
        Root = Path.Combine(Path.GetTempPath(), name, Guid.NewGuid().ToString("N"));
    }

    /// <summary>Writes the files every game needs: the setting file and an asset config.</summary>
    public void WriteBasics()
    {
        Write("Setting.xml", "<root><setting version=\"1.0.0\" server=\"http://127.0.0.1:1/\" appid=\"t\" channel=\"t\" vtime=\"0\"/></root>");
        Write("AssetConfig.txt", "UI|3\n");
    }

    public string Root { get; }
    public string Folder => Path.Combine(Root, "game");
    public string Data => Path.Combine(Root, "data");

    /// <summary>Writes a file of the game folder, by its path inside it.</summary>
    public void Write(string path, string text)
    {
        var full = Path.Combine(Folder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>Runs the host over the game folder and its data folder with these options; its exit code and output.</summary>
    public (int Code, string Output, string Errors) RunGame(TimeSpan limit, params string[] options) =>
        Run(limit, ["--game", Folder, "--data", Data, .. options]);

    /// <summary>Runs the host with exactly these options; its exit code and output.</summary>
    public (int Code, string Output, string Errors) Run(TimeSpan limit, params string[] options)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { CrashHost.Executable }.Concat(options)) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(limit), "the host did not end");
        return (process.ExitCode, output, errors.Result);
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
