using System.Collections.Concurrent;
using System.Reflection;

namespace Vantoro.Engine;

/// <summary>
/// A scene object: a name, an active flag, a transform (always the first component) and other components.
/// New objects are roots of the active scene; <see cref="CreatePrototype"/> makes objects outside every scene
/// (templates) that never run lifecycle steps.
/// </summary>
public sealed class GameObject : EngineObject, ISiblingSlot
{
    private int _siblingSlot = -1;
    int ISiblingSlot.SiblingSlot { get => _siblingSlot; set => _siblingSlot = value; }
    internal readonly List<Component> components = new();
    internal Scene? rootScene;
    private bool _activeSelf = true;
    internal bool activeInHierarchyCached;

    /// <summary>Creates an active root object named "New Game Object" in the active scene.</summary>
    public GameObject() : this("New Game Object") { }

    /// <summary>Creates an active root object in the active scene.</summary>
    public GameObject(string name) : this(Engine.Require().activeScene, name, typeof(Transform)) { }

    /// <summary>Creates an active root object in the active scene and adds the components (a Transform subclass replaces the transform).</summary>
    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (var type in components) AddComponent(type);
    }

    internal GameObject(Scene? scene, string name, Type transformType)
    {
        this.name = name;
        var t = (Transform)Activator.CreateInstance(transformType, nonPublic: true)!;
        t.gameObject = this;
        transform = t;
        components.Add(t);
        rootScene = scene;
        scene?.roots.Add(this);
        activeInHierarchyCached = scene is not null;
    }

    /// <summary>Makes a root object outside every scene: it and its descendants never run lifecycle steps, are not found by Find and survive scene loads. Instantiate copies of it into a scene.</summary>
    public static GameObject CreatePrototype(string name) => new(null, name, typeof(Transform));

    public Transform transform { get; internal set; }

    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public bool CompareTag(string tag) => this.tag == tag;

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active and it is in a scene.</summary>
    public bool activeInHierarchy => activeInHierarchyCached;

    /// <summary>True for objects of a prototype tree (outside every scene).</summary>
    public bool IsPrototype => SceneOfRoot is null;

    /// <summary>The scene this object's root belongs to; null for prototypes.</summary>
    public Scene? scene => SceneOfRoot;

    private Scene? SceneOfRoot => transform.root.gameObject.rootScene;

    /// <summary>Sets the own active flag; objects entering the active hierarchy run Awake (first time) and OnEnable, leaving it OnDisable and their tasks stop.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;

    internal void RefreshActiveInHierarchy()
    {
        if (IsDestroyed) return;
        var parent = transform.parentInternal;
        bool parentActive = parent is not null ? parent.gameObject.activeInHierarchyCached : rootScene is not null;
        SetHierarchyActive(_activeSelf && parentActive);
    }

    private void SetHierarchyActive(bool value)
    {
        if (activeInHierarchyCached == value || IsDestroyed) return;
        activeInHierarchyCached = value;
        UiChanges.Mark();
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b)
            {
                if (value) Lifecycle.OnActivated(b);
                else Lifecycle.OnDeactivated(b);
            }
            if (activeInHierarchyCached != value) return; // a step changed the state again; that change propagated itself
        }
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            child.SetHierarchyActive(value && child._activeSelf);
            if (activeInHierarchyCached != value) return;
        }
    }

    // ---- components ----

    /// <summary>Adds a component; on an active object its Awake and OnEnable run inside this call, Start before its first Update.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        if (typeof(Transform).IsAssignableFrom(typeof(T))) return (T)AddComponent(typeof(T));
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object '{name}'.");
        return (T)Attach(new T());
    }

    /// <summary>Adds a component of <paramref name="type"/> (it needs a parameterless constructor). A Transform subclass replaces the transform.</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object '{name}'.");
        if (typeof(Transform).IsAssignableFrom(type)) return ReplaceTransform(type);
        return Attach((Component)Activator.CreateInstance(type, nonPublic: true)!);
    }

    internal Component Attach(Component c)
    {
        UiChanges.Mark();
        c.gameObject = this;
        components.Add(c);
        if (c is Behaviour b)
        {
            b.steps = LifecycleDetector.Get(b.GetType());
            if (activeInHierarchyCached) Lifecycle.OnActivated(b);
        }
        return c;
    }

    /// <summary>Adds without any lifecycle step (copies under construction).</summary>
    internal void AttachRaw(Component c)
    {
        UiChanges.Mark();
        c.gameObject = this;
        components.Add(c);
        if (c is Behaviour b) b.steps = LifecycleDetector.Get(b.GetType());
    }

    private Transform ReplaceTransform(Type type)
    {
        if (type.IsInstanceOfType(transform)) return transform;
        var t = (Transform)Activator.CreateInstance(type, nonPublic: true)!;
        t.gameObject = this;
        transform.MoveStateTo(t);
        components[0] = t;
        var old = transform;
        transform = t;
        old.IsDestroyed = true;
        return t;
    }

    internal void RemoveComponent(Component c)
    {
        UiChanges.Mark();
        components.Remove(c);
    }

    public int ComponentCount => components.Count;

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i])) return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating a new list.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) results.Add(t);
    }

    /// <summary>First component of type T on this object or a descendant (depth first), skipping inactive objects unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !CountsAsActive) return null;
        return FindInChildren<T>(includeInactive);
    }

    private T? FindInChildren<T>(bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.FindInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the components of type T on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        if (!includeInactive && !CountsAsActive) return;
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) into.Add(t);
        var children = transform.children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>First component of type T on this object or an ancestor, skipping inactive objects unless asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parentInternal)
        {
            var go = t.gameObject;
            if (!includeInactive && !go.CountsAsActive) continue;
            var found = go.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Active in the hierarchy, or for prototype objects: active by the own flags up to the root.</summary>
    private bool CountsAsActive
    {
        get
        {
            if (activeInHierarchyCached) return true;
            for (var t = transform; t is not null; t = t.parentInternal)
            {
                if (!t.gameObject._activeSelf) return false;
                if (t.parentInternal is null) return t.gameObject.rootScene is null;
            }
            return false;
        }
    }

    // ---- messages ----

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MessageTargets = new();

    /// <summary>
    /// Calls the instance method named <paramref name="methodName"/> (no parameter, or one that accepts
    /// <paramref name="value"/>) on every component of this object that has one. Logs a warning when none has.
    /// </summary>
    public void SendMessage(string methodName, object? value = null) => SendMessage(methodName, value, SendMessageOptions.RequireReceiver);

    /// <summary>Calls that method (0 or 1 parameter) on every component; a missing receiver is a warning only when it is required.</summary>
    public void SendMessage(string methodName, object? value, SendMessageOptions options)
    {
        bool received = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            var method = MessageTargets.GetOrAdd((c.GetType(), methodName), static key => FindMessageTarget(key.Item1, key.Item2));
            if (method is null) continue;
            received = true;
            try
            {
                if (method.GetParameters().Length == 0) method.Invoke(c, null);
                else method.Invoke(c, new[] { value });
            }
            catch (TargetInvocationException e)
            {
                EngineLog.LogException(e.InnerException ?? e, $"Exception in {c.GetType().Name}.{methodName} on '{name}'");
            }
            catch (ArgumentException e)
            {
                EngineLog.LogException(e, $"SendMessage {methodName} on '{name}' has a wrong argument");
            }
        }
        if (!received && options == SendMessageOptions.RequireReceiver) EngineLog.LogWarning($"SendMessage {methodName} has no receiver on '{name}'!");
    }

    private static MethodInfo? FindMessageTarget(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition) return m;
        }
        return null;
    }

    // ---- finding ----

    /// <summary>
    /// Finds an active object by name in the loaded scenes (depth first, roots in order), or by path "A/B/C"
    /// (a leading "/" means A must be a root). Null when none.
    /// </summary>
    public static GameObject? Find(string name)
    {
        var engine = Engine.Current;
        if (engine is null || string.IsNullOrEmpty(name)) return null;
        if (name.Contains('/')) return FindPath(engine, name);
        foreach (var scene in engine.LoadedScenes())
            foreach (var root in scene.roots)
            {
                var found = FindActiveByName(root, name);
                if (found is not null) return found;
            }
        return null;
    }

    private static GameObject? FindActiveByName(GameObject go, string name)
    {
        if (!go.activeInHierarchyCached) return null;
        if (go.name == name) return go;
        foreach (var child in go.transform.children)
        {
            var found = FindActiveByName(child.gameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindPath(Engine engine, string path)
    {
        bool rootOnly = path.StartsWith('/');
        var trimmed = path.TrimStart('/');
        int slash = trimmed.IndexOf('/');
        string first = slash < 0 ? trimmed : trimmed[..slash];
        string rest = slash < 0 ? "" : trimmed[(slash + 1)..];
        foreach (var scene in engine.LoadedScenes())
            foreach (var root in scene.roots)
            {
                var hit = rootOnly ? MatchPath(root, first, rest) : FindPathBelow(root, first, rest);
                if (hit is not null) return hit;
            }
        return null;
    }

    private static GameObject? FindPathBelow(GameObject go, string first, string rest)
    {
        var hit = MatchPath(go, first, rest);
        if (hit is not null) return hit;
        foreach (var child in go.transform.children)
        {
            hit = FindPathBelow(child.gameObject, first, rest);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static GameObject? MatchPath(GameObject go, string first, string rest)
    {
        if (go.name != first) return null;
        var target = rest.Length == 0 ? go.transform : go.transform.Find(rest);
        return target is not null && target.gameObject.activeInHierarchyCached ? target.gameObject : null;
    }
}
