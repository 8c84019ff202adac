/*
 * Clones a scene object in two passes. CopyTree first builds every object and component of the
 * copy and records each source-to-copy pair in a map; only then does CopyFields fill the fields,
 * so a reference to any member of the tree can be remapped, whatever its position. Instantiate
 * then links the copy to a parent or the active scene and places it. Activation is refreshed last,
 * once fields and placement are set.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Vantoro.Engine;

/// <summary>
/// Deep copies of object trees (Instantiate). Copies every component and its instance fields, public and private,
/// declared below the engine's base classes: value types and strings by value, arrays and List&lt;T&gt; as new
/// containers of the same elements, references to objects and components of the copied tree remapped to the
/// copies, other references kept. Delegates and [NonSerialized] fields keep the value the constructor gave them.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Plans = new();
    /// <summary>
    /// The field walk stops at these types: their fields hold identity and hierarchy state, such as
    /// parent links and sibling slots, that must stay the copy's own.
    /// </summary>
    private static readonly HashSet<Type> EngineBases = new() { typeof(EngineObject), typeof(Component), typeof(Behaviour), typeof(Transform) };

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, (Vector3 Position, Quaternion Rotation)? placement)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException($"The object '{original.name}' was destroyed and cannot be instantiated.", nameof(original));
        var source = original as GameObject ?? (original as Component)?.gameObject;
        // Anything without a game object is copied by its own CreateCopy; parent and placement
        // play no part.
        if (source is null) return (T)original.CreateCopy();
        if (parent is not null && parent.IsDestroyed) parent = null;
        var engine = Engine.Require();

        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, map);
        foreach (var (from, to) in map)
            if (from is Component fc && from is not GameObject) CopyFields(fc, (Component)to, map);
        copy.name = source.name + "(Clone)";

        var src = source.transform;
        var dst = copy.transform;
        if (parent is not null)
        {
            parent.AddChildRaw(dst);
            if (worldPositionStays)
            {
                // AddChildRaw leaves local values alone, so the world scale is divided back:
                // source 6 under a parent of 2 gives local 3.
                var parentScale = parent.lossyScale;
                var s = src.lossyScale;
                dst.localScale = new Vector3(Div(s.X, parentScale.X), Div(s.Y, parentScale.Y), Div(s.Z, parentScale.Z));
                dst.rotation = src.rotation;
                dst.position = src.position;
            }
        }
        else
        {
            copy.rootScene = engine.activeScene;
            engine.activeScene.roots.Add(copy);
            // A nested source's local values are relative to its parent, so a root copy takes the
            // world ones: local x 1 under an unrotated, unscaled parent at x 5 gives 6. Local
            // scale is kept.
            if (src.parentInternal is not null) dst.SetLocalPositionAndRotation(src.position, src.rotation);
        }
        if (placement is { } p) dst.SetPositionAndRotation(p.Position, p.Rotation);

        copy.RefreshActiveInHierarchy();
        // The caller gets the counterpart of what was passed: a component yields the copied
        // component, not its object.
        return (T)map[original];
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>Builds the copy's objects and components outside every scene, with no lifecycle steps yet.</summary>
    private static GameObject CopyTree(GameObject source, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = new GameObject(null, source.name, source.transform.GetType());
        copy.SetActiveSelfRaw(source.activeSelf);
        copy.tag = source.tag;
        copy.layer = source.layer;
        copy.transform.CopyLocalFrom(source.transform);
        map[source] = copy;
        map[source.transform] = copy.transform;
        var comps = source.components;
        // Starts at 1 because the transform was created with the object and mapped above.
        for (int i = 1; i < comps.Count; i++)
        {
            var from = comps[i];
            // Needs a parameterless constructor, public or not; fields left out of the plan keep
            // what it sets.
            var to = (Component)Activator.CreateInstance(from.GetType(), nonPublic: true)!;
            // Lifecycle.OnActivated reads this, so a copy of a disabled behaviour gets Awake but
            // no OnEnable.
            if (from is Behaviour fb) ((Behaviour)to).enabledRaw = fb.enabledRaw;
            copy.AttachRaw(to);
            map[from] = to;
        }
        foreach (var child in source.transform.children)
            copy.transform.AddChildRaw(CopyTree(child.gameObject, map).transform);
        return copy;
    }

    private static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in Plans.GetOrAdd(from.GetType(), BuildPlan))
            field.SetValue(to, CopyValue(field.GetValue(from), map));
    }

    private static FieldInfo[] BuildPlan(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && !EngineBases.Contains(t); t = t.BaseType)
        {
            // Private fields of a base class are not returned for a derived type, hence the walk
            // level by level with DeclaredOnly.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), false) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    }

    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Array array when array.Rank == 1:
                var newArray = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                if (array.GetType().GetElementType()!.IsValueType) Array.Copy(array, newArray, array.Length);
                else for (int i = 0; i < array.Length; i++) newArray.SetValue(Remap(array.GetValue(i), map), i);
                return newArray;
            // Only List<T> itself matches; classes derived from it, dictionaries and
            // multidimensional arrays reach the default case and stay shared with the source.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var newList = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                // Elements are remapped, not copied in turn, so a list inside a list stays shared.
                foreach (var item in list) newList.Add(Remap(item, map));
                return newList;
            default:
                // References held inside a struct or plain class are not remapped.
                return value;
        }
    }

    private static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map) =>
        value is EngineObject eo && map.TryGetValue(eo, out var mapped) ? mapped : value;
}
