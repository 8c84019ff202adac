namespace Vantoro.Engine;

/// <summary>Finds the object that handles an event (the hit object or its nearest ancestor with an enabled handler) and calls its handlers.</summary>
internal static class EventDispatch
{
    public static GameObject? GetHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.transform; t is not null; t = t.parent)
            if (Has<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    private static bool Has<T>(GameObject go) where T : class
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i] is Behaviour { isActiveAndEnabled: true }) return true;
        return false;
    }

    /// <summary>Calls every enabled handler of type T on <paramref name="go"/>; exceptions are logged. False when it has none.</summary>
    public static bool Execute<T, TArg>(GameObject? go, TArg arg, Action<T, TArg> call) where T : class
    {
        if (go is null || go.IsDestroyed) return false;
        bool any = false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || comps[i] is not Behaviour { isActiveAndEnabled: true } b) continue;
            any = true;
            try { call(handler, arg); }
            catch (Exception e) { EngineLog.LogException(e, $"Exception in {b.GetType().Name}.{typeof(T).Name} on '{go.name}'"); }
        }
        return any;
    }

    /// <summary>Sends the event to the nearest handler from <paramref name="go"/> upwards; returns that object or null.</summary>
    public static GameObject? ExecuteHierarchy<T, TArg>(GameObject? go, TArg arg, Action<T, TArg> call) where T : class
    {
        var target = GetHandler<T>(go);
        if (target is not null) Execute(target, arg, call);
        return target;
    }
}
