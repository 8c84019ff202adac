/*
 * Turns destroy requests into teardown in two stages. Request queues an object on the engine, at
 * once or with a due time; ProcessPending later moves due entries over and drains the queue
 * through Now, which can also be called directly. Now picks the teardown by kind: a whole object
 * tree, a single component, or another asset. Both Request and Now return early on IsDestroyed, so
 * an object queued twice is torn down once.
 */
namespace Vantoro.Engine;

/// <summary>Destroying scene objects, components and assets: deferred to the end of the frame, or at once.</summary>
internal static class Destruction
{
    public static void Request(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed) return;
        var engine = Engine.Require();
        if (delay > 0f) engine.timedDestroys.Add((engine.time + delay, obj));
        else engine.pendingDestroys.Add(obj);
    }

    public static void ProcessPending(Engine engine)
    {
        var timed = engine.timedDestroys;
        // Walks backwards so RemoveAt does not shift entries still to be checked.
        for (int i = timed.Count - 1; i >= 0; i--)
        {
            if (timed[i].Time > engine.time + 1e-5) continue;
            engine.pendingDestroys.Add(timed[i].Target);
            timed.RemoveAt(i);
        }
        // Swapping the lists lets destroy callbacks queue more work while this batch is walked;
        // the next pass takes it. After 100 passes the rest waits for the next call, so an endless
        // chain cannot hang the frame.
        for (int pass = 0; pass < 100 && engine.pendingDestroys.Count > 0; pass++)
        {
            (engine.pendingDestroys, engine.destroyWork) = (engine.destroyWork, engine.pendingDestroys);
            var work = engine.destroyWork;
            for (int i = 0; i < work.Count; i++) Now(work[i]);
            work.Clear();
        }
    }

    public static void Now(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyObject(go); break;
            case Component c: DestroyComponent(c); break;
            default:
                obj.IsDestroyed = true;
                try { obj.OnObjectDestroyed(); }
                catch (Exception e) { EngineLog.LogException(e, $"Exception while destroying '{obj.name}'"); }
                break;
        }
    }

    private static void DestroyComponent(Component c)
    {
        if (c is Transform)
        {
            EngineLog.LogError($"Can't destroy the Transform of '{c.name}'; destroy the object instead.");
            return;
        }
        if (c is Behaviour b)
        {
            // Both steps run while the component is still attached and not yet marked destroyed.
            Lifecycle.OnDeactivated(b);
            Lifecycle.Destroyed(b);
        }
        c.gameObject.RemoveComponent(c);
        c.IsDestroyed = true;
    }

    /// <summary>All of the tree leaves the loop (OnDisable), then every awoken behaviour gets OnDestroy, then the tree is detached and marked destroyed.</summary>
    private static void DestroyObject(GameObject root)
    {
        // Destroying reenters here when an OnDestroy destroys another tree at once, so each call takes its own list.
        var pool = Engine.Current?.destroyTrees;
        var tree = pool is { Count: > 0 } ? pool.Pop() : new List<GameObject>();
        try { DestroyTree(root, tree); }
        finally
        {
            tree.Clear();
            // A list grown by a huge tree is cut back so the pool does not keep its memory.
            if (tree.Capacity > 1024) tree.Capacity = 1024;
            pool?.Push(tree);
        }
    }

    private static void DestroyTree(GameObject root, List<GameObject> tree)
    {
        Collect(root, tree);
        // Flags the whole tree before any callback, so a nested destroy of an object in it returns
        // at once.
        foreach (var go in tree) go.IsDestroyed = true;
        foreach (var go in tree)
        {
            go.activeInHierarchyCached = false;
            var comps = go.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b) Lifecycle.OnDeactivated(b);
        }
        foreach (var go in tree)
        {
            var comps = go.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Behaviour b) Lifecycle.Destroyed(b);
            }
            for (int i = 0; i < comps.Count; i++) comps[i].IsDestroyed = true;
        }
        // Only the root is unlinked here; its descendants are not detached from it.
        root.transform.DetachFromParent();
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go.transform.children) Collect(child.gameObject, into);
    }
}
