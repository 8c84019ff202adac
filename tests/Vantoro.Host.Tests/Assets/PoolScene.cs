using System.Numerics;
using Vantoro.Engine;
using Vantoro.Host.Assets;
using HostScene = Vantoro.Host.Tests.App.HostScene;

namespace Vantoro.Host.Tests.Assets;

/// <summary>A host scene with a pool manager on the main object and a template to pool.</summary>
internal sealed class PoolScene : IDisposable
{
    private readonly HostScene mHost = new();

    public PoolScene()
    {
        Main = new GameObject("Main");
        Pools = Main.AddComponent<PoolManager>();
    }

    public GameObject Main { get; }

    public PoolManager Pools { get; }

    public LogCapture Log => mHost.Log;

    /// <summary>A template outside every scene, placed off the origin so tests can see that local placement is kept.</summary>
    public static GameObject Template(string name)
    {
        var template = GameObject.CreatePrototype(name);
        template.transform.localPosition = new Vector3(5, 6, 0);
        return template;
    }

    public void Dispose() => mHost.Dispose();
}
