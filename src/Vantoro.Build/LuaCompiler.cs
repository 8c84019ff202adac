using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.RegularExpressions;

namespace Vantoro.Build;

/// <summary>
/// Compiles Lua scripts to LuaJIT bytecode with line info ("luajit -bg") for one pointer width. Results are kept in
/// the build cache by source hash, so unchanged scripts are not compiled again and keep byte-identical bytecode.
/// </summary>
internal sealed partial class LuaCompiler(string executable, string? libraryFolder, string cacheFolder, string width)
{
    private int _compiled;

    public string Width { get; } = width;

    /// <summary>Scripts actually compiled (not taken from the cache).</summary>
    public int Compiled => _compiled;

    /// <summary>Compiles one script (path relative to the Lua folder, which is also its chunk name); null with an error on failure.</summary>
    public byte[]? Compile(string luaFolder, string relativePath, byte[] source, List<BuildError> errors)
    {
        var key = Convert.ToHexStringLower(MD5.HashData([.. source, .. System.Text.Encoding.UTF8.GetBytes("\0" + relativePath + "\0-bg\0canonical\0" + Width)]));
        var cached = Path.Combine(cacheFolder, key + ".bc");
        if (File.Exists(cached)) return File.ReadAllBytes(cached);

        var temp = Path.Combine(Path.GetTempPath(), "vantoro-lua-" + Guid.NewGuid().ToString("N") + ".bc");
        try
        {
            var start = new ProcessStartInfo(executable)
            {
                WorkingDirectory = luaFolder,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            foreach (var arg in new[] { "-bg", "-t", "raw", relativePath, temp }) start.ArgumentList.Add(arg);
            if (libraryFolder is not null) start.Environment["LD_LIBRARY_PATH"] = libraryFolder;
            using var process = Process.Start(start) ?? throw new InvalidOperationException($"cannot start {executable}");
            var stderrTask = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            var stderr = stderrTask.Result.Trim();
            if (process.ExitCode != 0 || !File.Exists(temp))
            {
                lock (errors) errors.Add(ParseError(relativePath, stderr));
                return null;
            }
            var bytes = BytecodeCanonicalizer.Canonicalize(File.ReadAllBytes(temp));
            Vantoro.Engine.AtomicFile.WriteAllBytes(cached, bytes);
            Interlocked.Increment(ref _compiled);
            return bytes;
        }
        catch (FormatException e)
        {
            lock (errors) errors.Add(new BuildError("Lua/" + relativePath, null, $"LuaJIT wrote bytecode the build cannot read: {e.Message}"));
            return null;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            lock (errors) errors.Add(new BuildError("Lua/" + relativePath, null, $"cannot run LuaJIT '{executable}': {e.Message}"));
            return null;
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>LuaJIT reports "luajit: file.lua:3: message"; keep the file, the line and the message.</summary>
    private static BuildError ParseError(string relativePath, string stderr)
    {
        var m = ErrorLine().Match(stderr);
        if (m.Success) return new BuildError("Lua/" + relativePath, int.Parse(m.Groups[2].Value), m.Groups[3].Value.Trim());
        return new BuildError("Lua/" + relativePath, null, stderr.Length > 0 ? stderr : "LuaJIT failed without a message");
    }

    [GeneratedRegex(@"^(?:\S*luajit[^:]*: )?(.+?):(\d+): (.*)$", RegexOptions.Multiline)]
    private static partial Regex ErrorLine();
}
