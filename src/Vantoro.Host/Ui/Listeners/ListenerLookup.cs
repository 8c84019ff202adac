using Vantoro.Engine;

namespace Vantoro.Host.Ui;

/// <summary>The one-per-object rule of the listeners: find the object's component or add it.</summary>
internal static class ListenerLookup
{
    public static T GetOrAdd<T>(GameObject go) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(go);
        if (go.IsDestroyed) throw new ArgumentException($"'{go.name}' is destroyed.", nameof(go));
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }

    public static GameObject Owner(Component com)
    {
        ArgumentNullException.ThrowIfNull(com);
        return com.gameObject ?? throw new ArgumentException($"'{com.name}' belongs to no object.", nameof(com));
    }
}
