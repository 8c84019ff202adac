namespace Vantoro.Engine;

/// <summary>
/// Something attached to a scene object. Add with <see cref="GameObject.AddComponent{T}"/>, never with <c>new</c>.
/// Components with lifecycle steps derive from <see cref="Behaviour"/>.
/// </summary>
public abstract class Component : EngineObject
{
    /// <summary>The scene object this component is attached to.</summary>
    public GameObject gameObject { get; internal set; } = null!;

    public Transform transform => gameObject.transform;

    /// <summary>The scene object's name.</summary>
    public override string name
    {
        get => gameObject is null ? base.name : gameObject.name;
        set { if (gameObject is null) base.name = value; else gameObject.name = value; }
    }

    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string tag) => gameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public void GetComponents<T>(List<T> results) where T : class => gameObject.GetComponents(results);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
}
