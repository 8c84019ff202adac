using System.Numerics;

namespace Vantoro.Engine;

/// <summary>Base of everything the engine owns and can destroy: scene objects, components and assets.</summary>
public abstract class EngineObject
{
    private string _name = "";

    /// <summary>The object's name; a component's name is its scene object's name.</summary>
    public virtual string name { get => _name; set => _name = value ?? ""; }

    /// <summary>True once the object was destroyed; host code and scripts must not use it any more.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True for a non-null object that was not destroyed.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Called once when an object that is neither a scene object nor a component (an asset) is destroyed.</summary>
    protected internal virtual void OnObjectDestroyed() { }

    /// <summary>Makes a copy of an asset for Instantiate; assets that can be copied override it.</summary>
    protected internal virtual EngineObject CreateCopy() =>
        throw new NotSupportedException($"{GetType().Name} objects cannot be instantiated.");

    public override string ToString() => $"{name} ({GetType().Name})";

    // ---- destruction ----

    /// <summary>
    /// Destroys a scene object (with its whole subtree), a component or an asset at the end of the frame
    /// (after <paramref name="delay"/> seconds of scaled time when given): OnDisable, then OnDestroy, then IsDestroyed.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delay = 0f) => Destruction.Request(obj, delay);

    /// <summary>Destroys at once, inside this call.</summary>
    public static void DestroyImmediate(EngineObject? obj) => Destruction.Now(obj);

    /// <summary>Keeps the root of this object (or of this component's object) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject target)
    {
        var go = target as GameObject ?? (target as Component)?.gameObject;
        if (go is null || go.IsDestroyed)
        {
            EngineLog.LogWarning("DontDestroyOnLoad only works for scene objects and components.");
            return;
        }
        Engine.Require().MoveToDontDestroy(go.transform.root.gameObject);
    }

    // ---- copies ----

    /// <summary>
    /// Copies an object tree (a scene object, or the object of a component, which returns the copied component)
    /// into the active scene at the original's world position and rotation. The root is named name + "(Clone)".
    /// Every component and its field values are copied (see README: Instantiate), inner references point to the
    /// copies, active flags are kept, and Awake/OnEnable run on the copies that are active.
    /// </summary>
    public static T Instantiate<T>(T original) where T : EngineObject => ObjectCopier.Instantiate(original, null, false, null);

    /// <summary>Copies under <paramref name="parent"/> keeping the original's local values.</summary>
    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject => ObjectCopier.Instantiate(original, parent, false, null);

    /// <summary>Copies under <paramref name="parent"/>; with <paramref name="instantiateInWorldSpace"/> the original's world placement is kept.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool instantiateInWorldSpace) where T : EngineObject =>
        ObjectCopier.Instantiate(original, parent, instantiateInWorldSpace, null);

    /// <summary>Copies into the active scene at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject =>
        ObjectCopier.Instantiate(original, null, false, (position, rotation));

    /// <summary>Copies under <paramref name="parent"/> at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject =>
        ObjectCopier.Instantiate(original, parent, false, (position, rotation));

    // ---- finding ----

    /// <summary>First component of type T on the objects of the loaded scenes (depth first), active ones unless asked.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var engine = Engine.Current;
        if (engine is null) return null;
        foreach (var scene in engine.LoadedScenes())
            foreach (var root in scene.roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        return null;
    }

    /// <summary>All components of type T on the objects of the loaded scenes, active ones unless asked.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var engine = Engine.Current;
        if (engine is null) return Array.Empty<T>();
        var all = new List<T>();
        var part = new List<T>();
        foreach (var scene in engine.LoadedScenes())
            foreach (var root in scene.roots)
            {
                root.GetComponentsInChildren(part, includeInactive);
                all.AddRange(part);
            }
        return all.ToArray();
    }
}
