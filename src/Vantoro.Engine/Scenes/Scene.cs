namespace Vantoro.Engine;

/// <summary>A loaded scene: a name, a build index and its root objects in order.</summary>
public sealed class Scene
{
    internal readonly SiblingList<GameObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }

    /// <summary>Index under which the scene was registered; -1 for the start-up scene and the surviving-objects scene.</summary>
    public int buildIndex { get; }

    public bool isLoaded { get; internal set; } = true;

    public int rootCount => roots.Count;

    public GameObject[] GetRootGameObjects() => roots.ToArray();

    /// <summary>Fills <paramref name="results"/> (cleared first) with the root objects.</summary>
    public void GetRootGameObjects(List<GameObject> results)
    {
        results.Clear();
        roots.CopyTo(results);
    }

    public override string ToString() => $"Scene '{name}' ({buildIndex})";
}
