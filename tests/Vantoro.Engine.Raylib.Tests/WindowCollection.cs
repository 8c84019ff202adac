namespace Vantoro.Engine.Raylib.Tests;

/// <summary>Tests sharing the process's one window.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}
