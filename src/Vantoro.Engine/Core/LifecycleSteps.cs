using System.Collections.Concurrent;
using System.Reflection;

namespace Vantoro.Engine;

/// <summary>The lifecycle steps a Behaviour type overrides; found once per type by reflection and cached.</summary>
[Flags]
public enum LifecycleSteps
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    Update = 1 << 3,
    LateUpdate = 1 << 4,
    FixedUpdate = 1 << 5,
    OnDisable = 1 << 6,
    OnDestroy = 1 << 7,
}

/// <summary>Finds which lifecycle steps a type overrides.</summary>
public static class LifecycleDetector
{
    private static readonly ConcurrentDictionary<Type, LifecycleSteps> Cache = new();
    private static readonly (string Method, LifecycleSteps Step)[] Steps =
    {
        ("Awake", LifecycleSteps.Awake), ("OnEnable", LifecycleSteps.OnEnable), ("Start", LifecycleSteps.Start),
        ("Update", LifecycleSteps.Update), ("LateUpdate", LifecycleSteps.LateUpdate), ("FixedUpdate", LifecycleSteps.FixedUpdate),
        ("OnDisable", LifecycleSteps.OnDisable), ("OnDestroy", LifecycleSteps.OnDestroy),
    };

    /// <summary>The steps that <paramref name="type"/> (a Behaviour) overrides anywhere below Behaviour.</summary>
    public static LifecycleSteps Get(Type type) => Cache.GetOrAdd(type, Detect);

    private static LifecycleSteps Detect(Type type)
    {
        var result = LifecycleSteps.None;
        foreach (var (name, step) in Steps)
        {
            var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
            if (method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour))
                result |= step;
        }
        return result;
    }
}
