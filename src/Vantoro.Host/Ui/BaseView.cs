using Vantoro.Engine;

namespace Vantoro.Host.Ui;

/// <summary>
/// A view bound to a data object: setting the data marks it invalid, and the view commits it (redraws) once it has
/// started and at once on every change after that. Also finds child components by path.
/// </summary>
public class BaseView : Behaviour
{
    private object? mData;
    // A copy of a started view has not started itself.
    [NonSerialized] private bool mIsStart;
    private bool mInvalidate;

    public virtual object? Data
    {
        get => mData;
        set
        {
            mData = value;
            Invalidate();
        }
    }

    /// <summary>True once the view has started.</summary>
    public bool IsStarted => mIsStart;

    protected override void Start()
    {
        mIsStart = true;
        OnValidate();
    }

    protected override void OnDestroy() { }

    /// <summary>Redraws the view from <see cref="Data"/>; empty here.</summary>
    protected virtual void CommitData() { }

    /// <summary>Runs a pending commit.</summary>
    protected virtual void OnValidate()
    {
        if (!mInvalidate) return;
        mInvalidate = false;
        CommitData();
    }

    /// <summary>Marks the data as changed; a started view commits at once.</summary>
    public virtual void Invalidate()
    {
        mInvalidate = true;
        if (mIsStart) OnValidate();
    }

    /// <summary>The first <typeparamref name="T"/> of the descendant at the "/"-separated path, or null.</summary>
    public T? FindChild<T>(string subnode) where T : Component => transform.Find(subnode)?.GetComponent<T>();

    /// <summary>The first component, on the descendant at the path, whose type (or a base type) has that short or full name; or null.</summary>
    public Component? FindChild(string subnode, string type)
    {
        var child = transform.Find(subnode);
        if (child is null || string.IsNullOrEmpty(type)) return null;
        foreach (var component in child.gameObject.GetComponents<Component>())
            for (var t = component.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
                if (t.Name == type || t.FullName == type) return component;
        return null;
    }

    public Component? FindChild(string subnode, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return transform.Find(subnode)?.gameObject.GetComponent(type);
    }
}
