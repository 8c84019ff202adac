namespace Vantoro.Build.Tests;

/// <summary>Folders the build tests use: the repository, the game-mini fixture and the private 32-bit LuaJIT.</summary>
internal static class Paths
{
    public static string Repo { get; } = FindRepo();

    public static string Fixture => Path.Combine(Repo, "tests", "fixtures", "game-mini");

    public static string LuaJit32 => Path.Combine(Repo, ".tools", "luajit32");

    public static bool HasLuaJit32 => File.Exists(Path.Combine(LuaJit32, "usr", "bin", "luajit"));

    private static string FindRepo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vantoro.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }

    /// <summary>A copy of the fixture in a fresh temporary folder, to change without touching the real one.</summary>
    public static string CopyFixture()
    {
        var target = Directory.CreateTempSubdirectory("vantoro-game-").FullName;
        foreach (var file in Directory.EnumerateFiles(Fixture, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, Path.GetRelativePath(Fixture, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return target;
    }

    public static BuildOptions Options(string game, string output, string? signingKey = null) => new()
    {
        GameFolder = game,
        OutputFolder = output,
        LuaJit32Folder = HasLuaJit32 ? LuaJit32 : null,
        SigningKeyFile = signingKey,
    };
}
