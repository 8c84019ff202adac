using Vantoro.Engine;

namespace Vantoro.Host.Assets;

/// <summary>A fixed set of copies of one object template, made at creation; idle copies are inactive children of the pool root.</summary>
public class GameObjectPool
{
    private readonly int maxSize;
    private readonly int poolSize;
    private readonly string poolName;
    private readonly Transform poolRoot;
    private readonly GameObject poolObjectPrefab;
    private readonly Stack<GameObject> availableObjStack = new();

    public GameObjectPool(string poolName, GameObject poolObjectPrefab, int initCount, int maxSize, Transform pool)
    {
        ArgumentNullException.ThrowIfNull(poolName);
        ArgumentNullException.ThrowIfNull(poolObjectPrefab);
        ArgumentNullException.ThrowIfNull(pool);
        this.poolName = poolName;
        this.poolObjectPrefab = poolObjectPrefab;
        this.maxSize = maxSize;
        poolSize = initCount;
        poolRoot = pool;
        for (int i = 0; i < initCount; i++) AddObjectToPool(NewObjectInstance());
    }

    /// <summary>The last returned idle copy, activated; null with a warning when none is left (the pool never grows).</summary>
    public GameObject? NextAvailableObject()
    {
        while (availableObjStack.TryPop(out var go))
        {
            // A copy destroyed while idle (or after it was handed out and returned) cannot be handed out again.
            if (go.IsDestroyed) continue;
            go.SetActive(true);
            return go;
        }
        EngineLog.LogWarning("No object available & cannot grow pool: " + poolName);
        return null;
    }

    /// <summary>Takes <paramref name="po"/> back when <paramref name="pool"/> names this pool; otherwise reports the mistake and leaves the object alone.</summary>
    public void ReturnObjectToPool(string pool, GameObject po)
    {
        if (string.Equals(pool, poolName, StringComparison.Ordinal))
            AddObjectToPool(po);
        else
            EngineLog.LogError(string.Format("Trying to add object to incorrect pool {0} ", poolName));
    }

    private GameObject NewObjectInstance() => EngineObject.Instantiate(poolObjectPrefab);

    private void AddObjectToPool(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        go.SetActive(false);
        availableObjStack.Push(go);
        go.transform.SetParent(poolRoot, false);
    }
}
