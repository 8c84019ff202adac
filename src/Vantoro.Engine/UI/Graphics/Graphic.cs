using System.Numerics;

namespace Vantoro.Engine;

/// <summary>
/// Something drawn on a canvas: a mesh built in local coordinates by <see cref="OnPopulateMesh"/>, then rewritten by
/// the object's enabled <see cref="BaseMeshEffect"/>s. The mesh is rebuilt only when marked dirty
/// (<see cref="SetVerticesDirty"/>) or when the rectangle changed; colours of canvas groups apply at drawing time.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.white;
    private Material? _material;
    [NonSerialized] internal readonly List<UIVertex> meshVertices = new();
    [NonSerialized] internal readonly List<int> meshIndices = new();
    [NonSerialized] internal bool verticesDirty = true;
    [NonSerialized] internal bool materialDirty = true;
    [NonSerialized] internal bool layoutDirty = true;
    [NonSerialized] internal Rect builtRect;
    /// <summary>The box around the mesh's vertices (local), for skipping graphics a clip hides.</summary>
    [NonSerialized] internal Rect meshBounds;
    /// <summary>The control whose colour transition tints this graphic when drawn (its state is read every frame).</summary>
    [NonSerialized] internal Selectable? tintedBy;
    /// <summary>Hidden by a toggle that is off (the graphic is its mark), whatever its tint.</summary>
    [NonSerialized] internal bool markHidden;
    /// <summary>The mesh as the draw list last took it (screen space, tinted), kept while matrix, tint and mesh stay.</summary>
    [NonSerialized] internal DrawnMesh? drawn;
    /// <summary>Where the last draw list holds this graphic's vertices (see <see cref="UISystem"/>); -1 when nowhere it can be patched.</summary>
    [NonSerialized] internal int drawnSlot = -1;
    [NonSerialized] internal bool meshQueued;

    /// <summary>The multiplier drawing applies: the tinting control's state colour, clear while a toggle hides this mark.</summary>
    internal Color DrawTint()
    {
        if (markHidden) return Color.clear;
        return tintedBy is { } s ? s.CurrentTint() : Color.white;
    }

    [SerializeField]
    public virtual Color color
    {
        get => _color;
        set { if (_color == value) return; _color = value; SetVerticesDirty(); }
    }

    /// <summary>Whether pointer rays can hit this graphic.</summary>
    [SerializeField] public bool raycastTarget { get; set; } = true;

    /// <summary>Optional material (shader name and tint) the renderer may use; null draws with the default.</summary>
    [SerializeField]
    public Material? material
    {
        get => _material;
        set { if (_material == value) return; _material = value; SetMaterialDirty(); }
    }

    /// <summary>The texture the mesh samples; null draws untextured (white).</summary>
    public virtual Texture2D? mainTexture => null;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The nearest enabled canvas above (or on) this object, or null.</summary>
    public Canvas? canvas
    {
        get
        {
            for (Transform? t = transform; t is not null; t = t.parent)
                if (t.gameObject.TryGetComponent<Canvas>(out var c) && c.isActiveAndEnabled) return c;
            return null;
        }
    }

    /// <summary>How many times this graphic rebuilt its mesh.</summary>
    public int RebuildCount { get; private set; }

    public bool IsVerticesDirty => verticesDirty;

    /// <summary>The mesh of the last rebuild, in local coordinates.</summary>
    public IReadOnlyList<UIVertex> MeshVertices => meshVertices;

    /// <summary>Triangle indices into <see cref="MeshVertices"/>.</summary>
    public IReadOnlyList<int> MeshIndices => meshIndices;

    /// <summary>Marks the mesh for a rebuild in the next render pass.</summary>
    public virtual void SetVerticesDirty()
    {
        verticesDirty = true;
        QueueMesh();
    }

    /// <summary>Marks the texture or material as changed (the draw batches follow the next pass).</summary>
    public virtual void SetMaterialDirty()
    {
        materialDirty = true;
        UiChanges.Mark();
    }

    /// <summary>Marks the preferred size as changed; the mesh is rebuilt too.</summary>
    public virtual void SetLayoutDirty()
    {
        layoutDirty = true;
        verticesDirty = true;
        QueueMesh();
    }

    /// <summary>The built mesh was changed in place (nothing to rebuild): the draw list takes it as it is.</summary>
    private protected void SetMeshPatched()
    {
        drawn?.Invalidate();
        QueueMesh();
    }

    // A new mesh alone is patched into the last draw list instead of building it again.
    private void QueueMesh()
    {
        if (meshQueued) return;
        if (UISystem.Current is { } ui) { meshQueued = true; ui.MeshChanged(this); }
        else UiChanges.Mark();
    }

    public void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    /// <summary>Builds the mesh into <paramref name="vh"/>; the default is the rectangle in <see cref="color"/>.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        var r = rectTransform.rect;
        vh.AddRect(new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMax), Vector2.Zero, Vector2.One, color);
    }

    /// <summary>Whether a ray at this screen point hits the graphic once it is inside the rectangle; override for shaped hits.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    protected override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable()
    {
        UISystem.Require();
        SetAllDirty();
    }

    /// <summary>What the draw list batches this graphic by.</summary>
    internal virtual void GetBatchKey(out DrawBatchKind kind, out Texture2D? texture, out Font? font, out int fontSize)
    {
        var tex = mainTexture;
        bool white = tex is null || ReferenceEquals(tex, Texture2D.whiteTexture);
        kind = white ? DrawBatchKind.Untextured : DrawBatchKind.Texture;
        texture = white ? null : tex;
        font = null;
        fontSize = 0;
    }

    /// <summary>Whether the draw pass moves the mesh's origin to a whole screen pixel (text, whose pens are whole pixels from it).</summary>
    internal virtual bool SnapsToPixels => false;

    /// <summary>Whether the mesh needs a rebuild before drawing with this rectangle.</summary>
    internal virtual bool NeedsRebuild(Rect currentRect) => verticesDirty || currentRect != builtRect;

    internal void Rebuild(VertexHelper vh, Rect currentRect)
    {
        vh.Clear();
        verticesDirty = false;
        layoutDirty = false;
        materialDirty = false;
        builtRect = currentRect;
        try
        {
            OnPopulateMesh(vh);
            var comps = gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is BaseMeshEffect effect && effect.isActiveAndEnabled) effect.ModifyMesh(vh);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e, $"Exception while building the mesh of {GetType().Name} on '{name}'");
            vh.Clear();
        }
        vh.CopyTo(meshVertices, meshIndices);
        meshBounds = Bounds(meshVertices);
        drawn?.Invalidate();
        RebuildCount++;
    }

    private static Rect Bounds(List<UIVertex> vertices)
    {
        if (vertices.Count == 0) return default;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in vertices)
        {
            x0 = MathF.Min(x0, v.position.X); y0 = MathF.Min(y0, v.position.Y);
            x1 = MathF.Max(x1, v.position.X); y1 = MathF.Max(y1, v.position.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
