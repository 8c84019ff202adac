namespace Vantoro.EndToEnd.Tests;

/// <summary>One resource build of the sample game (game/), shared by a test class.</summary>
public sealed class ShowcaseBuild : IDisposable
{
    public BuiltGame Game { get; } = BuiltGame.Of(BuiltGame.Sample);

    public void Dispose() => Game.Dispose();
}
