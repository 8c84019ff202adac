using Vantoro.Host.Tests.Update;

namespace Vantoro.EndToEnd.Tests;

/// <summary>Tests that boot the headless host from its first scene over the built fixture game, one fresh scene each.</summary>
public abstract class BootTests : IClassFixture<BuiltGame>, IDisposable
{
    private protected readonly UpdateScene mScene = new();

    private protected BootTests(BuiltGame game) => game.PrepareBoot(mScene);

    public void Dispose()
    {
        mScene.Dispose();
        GC.SuppressFinalize(this);
    }
}
