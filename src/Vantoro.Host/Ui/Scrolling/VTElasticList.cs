using System.Numerics;
using GameFramework;
using Vantoro.Engine;
using Vantoro.Platform.Tweening;

namespace VT_Game;

/// <summary>
/// A row or column of items at a pitch of their size + 10: removed items drop and shrink away while the rest
/// slide together over <see cref="moveTime"/> seconds.
/// </summary>
public class VTElasticList : GFMonoBehaviour
{
    public const float Gap = 10, DropDistance = 100, DestroyDelay = 0.55f;

    public float moveTime = 0.3f;
    [NonSerialized] private readonly List<Transform?> childs = [];
    [NonSerialized] private int width;
    [NonSerialized] private bool isHorizontal;

    public IReadOnlyList<Transform?> Items => childs;

    /// <summary>Destroys the current items and starts the list afresh with these.</summary>
    public void AddToStart(Transform?[]? _ts, int _childWidth, bool _isHorizontal)
    {
        foreach (var child in childs)
            if (child is { IsDestroyed: false }) EngineObject.Destroy(child.gameObject);
        childs.Clear();
        width = _childWidth;
        isHorizontal = _isHorizontal;
        AddToList(_ts);
    }

    /// <summary>Appends the items, each placed one pitch past the last.</summary>
    public void AddToList(Transform?[]? _ts)
    {
        if (_ts is null) return;
        foreach (var t in _ts)
        {
            if (t is { IsDestroyed: false }) t.localPosition = Place(childs.Count);
            childs.Add(t);
        }
    }

    /// <summary>Removes the items at these list positions (from 0): they drop away, the rest close up.</summary>
    public void Refresh(int[]? _pos)
    {
        if (_pos is null) return;
        var removed = new List<int>();
        foreach (var index in _pos)
        {
            // Positions outside the list, or given twice, are skipped rather than shifting the wrong items.
            if (index < 0 || index >= childs.Count || removed.Contains(index)) continue;
            Remove(childs[index]);
            removed.Add(index);
        }
        removed.Sort();
        for (int i = removed.Count - 1; i >= 0; i--) childs.RemoveAt(removed[i]);
        for (int i = 0; i < childs.Count; i++)
            if (childs[i] is { IsDestroyed: false } t) t.TweenLocalMove(Place(i), moveTime);
    }

    private Vector3 Place(int n) => isHorizontal ? new Vector3(-(width + Gap) * n, 0, 0) : new Vector3(0, -(width + Gap) * n, 0);

    private void Remove(Transform? item)
    {
        if (item is not { IsDestroyed: false }) return;
        item.TweenLocalMove(item.localPosition + new Vector3(0, -DropDistance, 0), moveTime);
        item.TweenScale(Vector3.Zero, moveTime);
        EngineObject.Destroy(item.gameObject, DestroyDelay);
    }
}
