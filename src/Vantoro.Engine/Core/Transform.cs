using System.Collections;
using System.Numerics;

namespace Vantoro.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent, and the parent/children tree.
/// Matrices follow System.Numerics (row vectors: world = local · parentWorld). Euler angles: see <see cref="EulerAngles"/>.
/// </summary>
public class Transform : Component, IEnumerable<Transform>, ISiblingSlot
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    internal Transform? parentInternal;
    internal readonly SiblingList<Transform> children = new();
    private int _siblingSlot = -1;
    int ISiblingSlot.SiblingSlot { get => _siblingSlot; set => _siblingSlot = value; }

    /// <summary>Moves whenever a child is added, removed, reordered or changes its local values (caches of child placement compare it).</summary>
    internal int childrenVersion;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    // Children whose world values are current (stale entries are skipped): invalidating walks only these, so a
    // moving parent of many children that nobody reads (clipped list rows) costs what its read children cost.
    private List<Transform>? _cleanChildren;

    /// <summary>Set whenever the transform or an ancestor changes; clear it yourself.</summary>
    public bool hasChanged { get; set; } = true;

    // ---- local ----

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; Changed(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Changed(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; Changed(); }
    }

    public Vector3 localEulerAngles
    {
        get => EulerAngles.FromQuaternion(_localRotation);
        set => localRotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>Sets local position and rotation at once.</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        Changed();
    }

    // ---- world ----

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set
        {
            _localPosition = parentInternal is null ? value : Vector3.Transform(value, parentInternal.worldToLocalMatrix);
            Changed();
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            _localRotation = Quaternion.Normalize(parentInternal is null ? value : Quaternion.Inverse(parentInternal.rotation) * value);
            Changed();
        }
    }

    public Vector3 eulerAngles
    {
        get => EulerAngles.FromQuaternion(rotation);
        set => rotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>Sets world position and rotation at once.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        this.rotation = rotation;
        this.position = position;
    }

    /// <summary>World scale as the product of the local scales up the tree (exact without rotated non-uniform parents).</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = parentInternal; p is not null; p = p.parentInternal) s *= p._localScale;
            return s;
        }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get { Refresh(); return _world; }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            return Matrix4x4.Invert(localToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;
        }
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);
    /// <summary>Rotates a direction from local to world (no scale).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));
    /// <summary>Transforms a vector from local to world with rotation and scale, no translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, worldToLocalMatrix);

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    /// <summary>Rotates by Euler degrees about the own axes (Self) or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = EulerAngles.ToQuaternion(eulerDegrees);
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (parentInternal is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * parentInternal.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(parentInternal.rotation * _localRotation);
            parentInternal.NoteClean(this);
        }
        _dirty = false;
    }

    private void Changed()
    {
        UiChanges.Mark();
        if (parentInternal is not null) parentInternal.childrenVersion++;
        hasChanged = true;
        Invalidate();
        OnTransformChanged();
    }

    /// <summary>
    /// Marks this subtree's world values stale. A stale node's descendants are always stale too, and every child
    /// with current values is in <see cref="_cleanChildren"/>, so the walk visits only nodes that were current.
    /// </summary>
    private void Invalidate()
    {
        if (_dirty) return;
        _dirty = true;
        hasChanged = true;
        if (_cleanChildren is not { Count: > 0 } clean) return;
        for (int i = 0; i < clean.Count; i++)
            if (clean[i].parentInternal == this) clean[i].Invalidate();
        clean.Clear();
    }

    private void NoteClean(Transform child)
    {
        var clean = _cleanChildren ??= new List<Transform>();
        clean.Add(child);
        // Children that turn stale on their own and current again leave entries behind: drop those now and then.
        if (clean.Count > 2 * children.Count + 8) clean.RemoveAll(c => c._dirty || c.parentInternal != this);
    }

    /// <summary>Called after the local values of this transform changed (subclasses such as UI rectangles react).</summary>
    protected virtual void OnTransformChanged() { }

    /// <summary>Called after this transform got a new parent.</summary>
    protected virtual void OnParentChanged() { }

    // ---- hierarchy ----

    /// <summary>The parent; setting it keeps the world placement (SetParent(value, true)).</summary>
    public Transform? parent
    {
        get => parentInternal;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentInternal is not null) t = t.parentInternal;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)children.Count) throw new ArgumentOutOfRangeException(nameof(index), $"'{name}' has {children.Count} children.");
        return children[index];
    }

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: a root of its current scene) as the last child.
    /// With <paramref name="worldPositionStays"/> the world position, rotation and scale are kept, else the local values.
    /// Activation follows the new hierarchy (Awake/OnEnable or OnDisable run as needed).
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (IsDestroyed || gameObject.IsDestroyed) return;
        if (newParent == parentInternal) return;
        if (newParent is not null)
        {
            if (newParent.IsDestroyed) return;
            if (newParent == this || newParent.IsChildOf(this))
            {
                EngineLog.LogError($"Cannot make '{newParent.name}' the parent of its ancestor '{name}'.");
                return;
            }
        }

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays) { worldPos = position; worldRot = rotation; worldScale = lossyScale; }

        var scene = root.gameObject.rootScene;
        DetachFromParent();
        if (newParent is null)
        {
            gameObject.rootScene = scene;
            scene?.roots.Add(gameObject);
        }
        else
        {
            parentInternal = newParent;
            newParent.children.Add(this);
            newParent.childrenVersion++;
        }

        if (worldPositionStays)
        {
            var parentRot = newParent?.rotation ?? Quaternion.Identity;
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(parentRot) * worldRot);
            _localScale = new Vector3(Div(worldScale.X, parentScale.X), Div(worldScale.Y, parentScale.Y), Div(worldScale.Z, parentScale.Z));
            _localPosition = newParent is null ? worldPos : Vector3.Transform(worldPos, newParent.worldToLocalMatrix);
        }
        _dirty = false;
        UiChanges.Mark();
        Invalidate();
        OnParentChanged();
        OnTransformChanged();
        gameObject.RefreshActiveInHierarchy();
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>Takes this transform out of its parent's children or its scene's roots.</summary>
    internal void DetachFromParent()
    {
        UiChanges.Mark();
        if (parentInternal is not null)
        {
            parentInternal.children.Remove(this);
            parentInternal.childrenVersion++;
            parentInternal = null;
        }
        else if (gameObject.rootScene is { } scene)
        {
            scene.roots.Remove(gameObject);
        }
        gameObject.rootScene = null;
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t.parentInternal)
            if (t == ancestor) return true;
        return false;
    }

    /// <summary>Finds a descendant by a relative path of child names, "A/B/C" (inactive ones too); null when none.</summary>
    public Transform? Find(string path)
    {
        if (path is null) return null;
        var current = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var child in current.children)
                if (child.name == part) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Index among the parent's children, or among the scene's roots for a root.</summary>
    public int GetSiblingIndex()
    {
        if (parentInternal is not null) return parentInternal.children.IndexOf(this);
        return gameObject.rootScene?.roots.IndexOf(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        UiChanges.Mark();
        if (parentInternal is not null)
        {
            parentInternal.children.Move(this, index);
            parentInternal.childrenVersion++;
        }
        else if (gameObject.rootScene is { } scene) scene.roots.Move(gameObject, index);
        OnSiblingOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Called after this transform's place among its siblings changed.</summary>
    protected virtual void OnSiblingOrderChanged() { }

    /// <summary>Makes every child a root of this object's scene, keeping its world placement.</summary>
    public void DetachChildren()
    {
        for (int i = children.Count - 1; i >= 0; i--)
            if (i < children.Count) children[i].SetParent(null, true);
    }

    /// <summary>Hands local values, parent link and children to a replacing transform (a subclass added with AddComponent).</summary>
    internal void MoveStateTo(Transform t)
    {
        UiChanges.Mark();
        t._localPosition = _localPosition;
        t._localRotation = _localRotation;
        t._localScale = _localScale;
        t.parentInternal = parentInternal;
        if (parentInternal is not null)
        {
            parentInternal.children.Replace(this, t);
            parentInternal.childrenVersion++;
        }
        var moved = children.ToArray();
        children.Clear();
        foreach (var child in moved) { child.parentInternal = t; t.children.Add(child); }
        t._cleanChildren = _cleanChildren;
        _cleanChildren = null;
        parentInternal = null;
        t._dirty = false;
        t.Invalidate();
    }

    /// <summary>Copies the local values of <paramref name="source"/> (used by Instantiate).</summary>
    internal void CopyLocalFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        _dirty = true;
    }

    /// <summary>Adds <paramref name="child"/> as the last child with no lifecycle steps (copies under construction).</summary>
    internal void AddChildRaw(Transform child)
    {
        UiChanges.Mark();
        child.parentInternal = this;
        children.Add(child);
        childrenVersion++;
        child._dirty = true;
    }

    public IEnumerator<Transform> GetEnumerator()
    {
        for (int i = 0; i < children.Count; i++) yield return children[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
