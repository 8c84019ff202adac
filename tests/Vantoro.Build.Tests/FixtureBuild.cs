namespace Vantoro.Build.Tests;

/// <summary>One build of the game-mini fixture into a temporary output folder, shared by a test class.</summary>
public sealed class FixtureBuild : IDisposable
{
    public FixtureBuild()
    {
        Output = Directory.CreateTempSubdirectory("vantoro-build-").FullName;
        Result = ResourceBuilder.Build(Paths.Options(Paths.Fixture, Output));
    }

    public string Output { get; }
    public BuildResult Result { get; }

    public string File(string relative) => Path.Combine(Output, relative);

    public void Dispose()
    {
        try { Directory.Delete(Output, recursive: true); } catch (IOException) { }
    }
}
