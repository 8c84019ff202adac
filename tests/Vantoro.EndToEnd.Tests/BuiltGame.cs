using Vantoro.Build;
using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Tests.Update;

namespace Vantoro.EndToEnd.Tests;

/// <summary>One resource build of the game-mini fixture (real bundles and Lua bytecode), shared by a test class.</summary>
public sealed class BuiltGame : IDisposable
{
    public BuiltGame() : this(Fixture)
    {
    }

    private BuiltGame(string gameFolder, int? resourcePort = null)
    {
        Output = Directory.CreateTempSubdirectory("vantoro-e2e-build-").FullName;
        Result = ResourceBuilder.Build(new BuildOptions { GameFolder = gameFolder, OutputFolder = Output, ResourcePort = resourcePort });
    }

    public static string Fixture => Vantoro.Build.Tests.Paths.Fixture;

    /// <summary>A copy of the fixture in a fresh temporary folder, to change and build (the caller deletes it).</summary>
    public static string CopyOfFixture() => Vantoro.Build.Tests.Paths.CopyFixture();

    /// <summary>The widget gallery's game folder.</summary>
    public static string Gallery => Path.Combine(Repo, "examples", "gallery");

    /// <summary>The sample game's folder (the showcase).</summary>
    public static string Sample => Path.Combine(Repo, "game");

    /// <summary>A build of another game folder (such as a changed copy of the fixture).</summary>
    public static BuiltGame Of(string gameFolder, int? resourcePort = null) => new(gameFolder, resourcePort);

    public static string Repo => Vantoro.Build.Tests.Paths.Repo;

    public string Output { get; }

    /// <summary>Where the build put what: the tests reach its folders only through this.</summary>
    public BuildLayout Layout => new(Output);

    public BuildResult Result { get; }

    /// <summary>The remote resource folder the host updates from (inside the published folder).</summary>
    public static string Remote => BuildLayout.Remote("android");

    /// <summary>Copies every file of an output folder (<see cref="BuildLayout.Streaming"/>, <see cref="Remote"/>) into <paramref name="target"/>.</summary>
    public void CopyTo(string folder, string target)
    {
        var from = Layout.Path(folder);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, overwrite: true);
        }
    }

    /// <summary>
    /// Makes this build the scene's installed package and published set (signed), with a setting file naming the
    /// scene's server, and the first scene holding the entry component (or the one <paramref name="firstScene"/>
    /// builds), ready for <c>SceneManager.LoadScene(0)</c>.
    /// </summary>
    internal void PrepareBoot(UpdateScene scene, Action<Scene>? firstScene = null)
    {
        Assert.True(Result.Success, string.Join("\n", Result.Errors));
        CopyTo(BuildLayout.Streaming, scene.StreamingPath);
        CopyTo(Remote, scene.Remote);
        scene.Sign("version.txt");
        scene.Sign("pversion.txt");
        File.WriteAllText(Path.Combine(scene.StreamingPath, "Setting.xml"),
            $"""<settings><setting version="{UpdateScene.Version}" server="{AppConst.ConfigURI}" appid="mini" channel="test" vtime="1" /></settings>""");
        SceneManager.AddScene(0, "Main", firstScene ?? (_ => new GameObject("Main").AddComponent<Main>()));
        scene.Observe(AppFacade.Instance);
    }

    public void Dispose()
    {
        try { Directory.Delete(Output, recursive: true); }
        catch (IOException) { }
    }
}
