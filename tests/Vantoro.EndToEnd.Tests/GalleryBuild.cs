namespace Vantoro.EndToEnd.Tests;

/// <summary>One resource build of the widget gallery (examples/gallery), shared by a test class.</summary>
public sealed class GalleryBuild : IDisposable
{
    public BuiltGame Game { get; } = BuiltGame.Of(BuiltGame.Gallery);

    public void Dispose() => Game.Dispose();
}
