using System.Numerics;
using Vantoro.Engine;
using Vantoro.Host.App;

namespace Vantoro.Host.Assets;

/// <summary>Named pools of pre-made scene objects and typed pools of plain objects keyed by the element type's short name.</summary>
public class PoolManager : Manager
{
    private Transform? mPoolRootObject;
    private readonly Dictionary<string, object> mObjectPools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObjectPool> mGameObjectPools = new(StringComparer.Ordinal);

    /// <summary>The parent of every idle pooled object: "ObjectPool" under this manager's object, made on first use.</summary>
    public Transform PoolRootObject
    {
        get
        {
            if (mPoolRootObject is not null && !mPoolRootObject.IsDestroyed) return mPoolRootObject;
            var root = new GameObject("ObjectPool").transform;
            root.SetParent(transform);
            root.localScale = Vector3.One;
            root.localPosition = Vector3.Zero;
            mPoolRootObject = root;
            return root;
        }
    }

    /// <summary>Makes <paramref name="initSize"/> copies of <paramref name="prefab"/> now; replaces any pool of that name.</summary>
    public GameObjectPool CreatePool(string poolName, int initSize, int maxSize, GameObject prefab)
    {
        var pool = new GameObjectPool(poolName, prefab, initSize, maxSize, PoolRootObject);
        mGameObjectPools[poolName] = pool;
        return pool;
    }

    public GameObjectPool? GetPool(string poolName) => mGameObjectPools.GetValueOrDefault(poolName);

    public GameObject? Get(string poolName)
    {
        if (!mGameObjectPools.TryGetValue(poolName, out var pool))
        {
            EngineLog.LogError("Invalid pool name specified: " + poolName);
            return null;
        }
        var result = pool.NextAvailableObject();
        if (result is null) EngineLog.LogWarning("No object available in pool. Consider setting fixedSize to false.: " + poolName);
        return result;
    }

    public void Release(string poolName, GameObject go)
    {
        if (mGameObjectPools.TryGetValue(poolName, out var pool))
            pool.ReturnObjectToPool(poolName, go);
        else
            EngineLog.LogWarning("No pool available with name: " + poolName);
    }

    /// <summary>A typed pool under <typeparamref name="T"/>'s short name, replacing whatever was stored there.</summary>
    public ObjectPool<T> CreatePool<T>(Action<T>? actionOnGet, Action<T>? actionOnRelease) where T : class
    {
        var pool = new ObjectPool<T>(actionOnGet, actionOnRelease);
        mObjectPools[typeof(T).Name] = pool;
        return pool;
    }

    /// <summary>The pool under <typeparamref name="T"/>'s short name, or null when there is none or it holds another type of the same short name.</summary>
    public ObjectPool<T>? GetPool<T>() where T : class => mObjectPools.GetValueOrDefault(typeof(T).Name) as ObjectPool<T>;

    public T? Get<T>() where T : class => GetPool<T>()?.Get();

    public void Release<T>(T obj) where T : class => GetPool<T>()?.Release(obj);
}
