using Vantoro.Engine;

namespace Vantoro.Host.Ui;

/// <summary>
/// A view bound to a data object with the views' protocol (see <see cref="UIBaseBehaviour"/>), which also finds
/// child components by path.
/// </summary>
public class BaseView : UIBaseBehaviour
{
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
