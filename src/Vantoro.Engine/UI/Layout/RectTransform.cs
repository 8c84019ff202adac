using System.Numerics;

namespace Vantoro.Engine;

/// <summary>
/// A UI rectangle: a transform whose position and size follow its parent rectangle through anchors, a pivot,
/// a size delta and an anchored position. The anchored position is the value kept when the parent's rectangle
/// changes; the local position's x and y are derived from it (setting the local or world position moves it).
/// A rectangle whose parent is not a rectangle lays out against an empty rectangle at the parent's origin.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 m_AnchorMin = new(0.5f, 0.5f);
    private Vector2 m_AnchorMax = new(0.5f, 0.5f);
    private Vector2 m_AnchoredPosition;
    private Vector2 m_SizeDelta = new(100f, 100f);
    private Vector2 m_Pivot = new(0.5f, 0.5f);
    [NonSerialized] private bool _applying;
    [NonSerialized] private Vector3 _lastLocal;
    /// <summary>The children's rectangles, kept by the UI pass for clipping long lists.</summary>
    [NonSerialized] internal ChildBounds? childBounds;

    /// <summary>Lower-left anchor, normalised in the parent rectangle.</summary>
    [SerializeField]
    public Vector2 anchorMin
    {
        get => m_AnchorMin;
        set { if (m_AnchorMin == value) return; m_AnchorMin = value; Relayout(); }
    }

    /// <summary>Upper-right anchor, normalised in the parent rectangle.</summary>
    [SerializeField]
    public Vector2 anchorMax
    {
        get => m_AnchorMax;
        set { if (m_AnchorMax == value) return; m_AnchorMax = value; Relayout(); }
    }

    /// <summary>Position of the pivot relative to the anchor reference point (the point of the anchor rectangle at the pivot's fraction).</summary>
    [SerializeField]
    public Vector2 anchoredPosition
    {
        get => m_AnchoredPosition;
        set
        {
            m_AnchoredPosition = value;
            ApplyLocal();
        }
    }

    /// <summary>Size of this rectangle minus the size of the anchor rectangle.</summary>
    [SerializeField]
    public Vector2 sizeDelta
    {
        get => m_SizeDelta;
        set { if (m_SizeDelta == value) return; m_SizeDelta = value; Relayout(); }
    }

    /// <summary>Normalised point of the rectangle that the local position places and that scaling and rotation turn about.</summary>
    [SerializeField]
    public Vector2 pivot
    {
        get => m_Pivot;
        set { if (m_Pivot == value) return; m_Pivot = value; Relayout(); }
    }

    /// <summary>The anchored position with the local position's z.</summary>
    public Vector3 anchoredPosition3D
    {
        get => new(m_AnchoredPosition.X, m_AnchoredPosition.Y, localPosition.Z);
        set
        {
            m_AnchoredPosition = new Vector2(value.X, value.Y);
            var e = ExpectedLocal();
            SetLocalDriven(new Vector3(e.X, e.Y, value.Z));
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => m_AnchoredPosition - m_SizeDelta * m_Pivot;
        set
        {
            var offset = value - offsetMin;
            m_SizeDelta -= offset;
            m_AnchoredPosition += offset * (Vector2.One - m_Pivot);
            Relayout();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => m_AnchoredPosition + m_SizeDelta * (Vector2.One - m_Pivot);
        set
        {
            var offset = value - offsetMax;
            m_SizeDelta += offset;
            m_AnchoredPosition += offset * m_Pivot;
            Relayout();
        }
    }

    /// <summary>The rectangle in local coordinates (the origin is the pivot).</summary>
    public Rect rect => ComputeRect(ParentRect());

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect().size;
        int i = (int)axis;
        var delta = m_SizeDelta;
        float anchored = size - parentSize.Get(i) * (m_AnchorMax.Get(i) - m_AnchorMin.Get(i));
        sizeDelta = i == 0 ? new Vector2(anchored, delta.Y) : new Vector2(delta.X, anchored);
    }

    /// <summary>Fills <paramref name="corners"/> with the rectangle's corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4) throw new ArgumentException("GetLocalCorners needs an array of four corners.", nameof(corners));
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Fills <paramref name="corners"/> with the rectangle's corners in world space (screen pixels under a screen canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var m = localToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>Re-applies the layout of this rectangle and its descendants (normally done every frame by the UI pass).</summary>
    public void ForceUpdateRectTransforms() => ApplySubtree(ParentRect());

    // ---- layout ----

    internal Rect ParentRect() => parent is RectTransform p ? p.rect : default;

    internal Rect ComputeRect(Rect parentRect)
    {
        var size = parentRect.size * (m_AnchorMax - m_AnchorMin) + m_SizeDelta;
        return new Rect(-m_Pivot.X * size.X, -m_Pivot.Y * size.Y, size.X, size.Y);
    }

    private Vector2 AnchorReference(Rect parentRect)
    {
        var anchor = m_AnchorMin + (m_AnchorMax - m_AnchorMin) * m_Pivot;
        return new Vector2(parentRect.x + parentRect.width * anchor.X, parentRect.y + parentRect.height * anchor.Y);
    }

    private Vector2 ExpectedLocal() => AnchorReference(ParentRect()) + m_AnchoredPosition;

    /// <summary>Lays this rectangle out in <paramref name="parentRect"/> and returns its own rectangle; used top-down by the UI pass.</summary>
    internal Rect ApplyLayout(Rect parentRect)
    {
        var expected = AnchorReference(parentRect) + m_AnchoredPosition;
        var local = localPosition;
        if (local.X != expected.X || local.Y != expected.Y) SetLocalDriven(new Vector3(expected.X, expected.Y, local.Z));
        return ComputeRect(parentRect);
    }

    private void ApplySubtree(Rect parentRect)
    {
        var own = ApplyLayout(parentRect);
        for (int i = 0; i < childCount; i++)
            if (GetChild(i) is RectTransform child) child.ApplySubtree(own);
    }

    private void Relayout()
    {
        UiChanges.Mark();
        if (parentInternal is not null) parentInternal.childrenVersion++;
        ApplySubtree(ParentRect());
    }

    private void ApplyLocal()
    {
        var e = ExpectedLocal();
        SetLocalDriven(new Vector3(e.X, e.Y, localPosition.Z));
    }

    private void SetLocalDriven(Vector3 value)
    {
        _applying = true;
        try { localPosition = value; }
        finally { _applying = false; }
        _lastLocal = value;
    }

    /// <summary>Sets the values a root canvas derives from the screen (no parent rectangle: anchored position = local position).</summary>
    internal void DriveAsRoot(Vector2 size, Vector3 worldPosition, Vector3 scale)
    {
        UiChanges.Mark();
        m_AnchorMin = m_AnchorMax = Vector2.Zero;
        m_Pivot = new Vector2(0.5f, 0.5f);
        m_SizeDelta = size;
        _applying = true;
        try
        {
            rotation = Quaternion.Identity;
            var parentScale = parent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
            position = worldPosition;
        }
        finally { _applying = false; }
        var local = localPosition;
        m_AnchoredPosition = new Vector2(local.X, local.Y) - AnchorReference(ParentRect());
        _lastLocal = local;
        for (int i = 0; i < childCount; i++)
            if (GetChild(i) is RectTransform child) child.ApplySubtree(rect);
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    private bool _parentChanged;

    protected override void OnParentChanged() => _parentChanged = true;

    protected override void OnTransformChanged()
    {
        if (_applying) return;
        var local = localPosition;
        bool keepAnchored = _parentChanged && local == _lastLocal;
        _parentChanged = false;
        if (keepAnchored)
        {
            // Re-parented keeping local values: the anchored position is what stays, as for instantiated copies.
            ApplySubtree(ParentRect());
            return;
        }
        m_AnchoredPosition = new Vector2(local.X, local.Y) - AnchorReference(ParentRect());
        _lastLocal = local;
    }

    public enum Axis { Horizontal = 0, Vertical = 1 }
}
