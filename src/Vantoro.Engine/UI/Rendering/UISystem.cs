using System.Numerics;

namespace Vantoro.Engine;

/// <summary>
/// The UI of one engine: the registered canvases and renderers, the pass that lays rectangles out and finds the
/// graphics in draw order, the mesh rebuild and draw list, and the event system. Created on first use; it hooks
/// the engine's Input phase (pointer events) and Render phase (rebuild and draw list).
/// </summary>
internal sealed class UISystem
{
    private static UISystem? s_current;

    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    private int _registrations;
    private readonly List<DrawGroup> _groupPool = new();
    private int _groupCount;
    private readonly List<DrawGroup> _sorted = new();
    private readonly VertexHelper _vh = new();
    private readonly Vector3[] _corners = new Vector3[4];
    private readonly List<SpriteRenderer> _spriteOrder = new();
    private readonly DrawnMesh _maskMesh = new();

    // What the last full build of the draw list saw, so an unchanged frame can keep it (see TryKeepDrawList).
    private readonly List<DrawnEntry> _drawn = new();
    private readonly List<(Graphic Graphic, Color Tint)> _tinted = new();
    private readonly List<Graphic> _meshQueue = new();
    private bool _built;
    private int _builtChanges, _builtMetrics, _builtWidth, _builtHeight;

    private readonly record struct DrawnEntry(Graphic Graphic, Rect Rect, float Alpha, int Batch, int First, int Count, bool Clipped, Rect Clip);

    /// <summary>A graphic wants a new mesh and nothing else changed on its account.</summary>
    internal void MeshChanged(Graphic graphic) => _meshQueue.Add(graphic);
    internal readonly List<Renderer> renderers = new();
    internal readonly List<Camera> cameras = new();
    internal readonly UIDrawList drawList = new();
    internal readonly EventSystem events;

    private UISystem(Engine engine)
    {
        _engine = engine;
        events = new EventSystem(this);
        engine.AddHook(FramePhase.Input, events.Process, 0, "UI pointer events");
        engine.AddHook(FramePhase.Render, Render, 0, "UI rebuild and draw list");
    }

    /// <summary>The UI of the current engine, or null when it has none yet.</summary>
    internal static UISystem? Current => s_current is { } s && s._engine == Engine.Current ? s : null;

    /// <summary>The UI of the current engine, created on first use.</summary>
    internal static UISystem Require()
    {
        var engine = Engine.Require();
        if (s_current is null || s_current._engine != engine) s_current = new UISystem(engine);
        return s_current;
    }

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.registration = ++_registrations;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal IReadOnlyList<DrawGroup> SortedGroups => _sorted;

    // ---- the pass ----

    /// <summary>Lays out every canvas and collects its graphics into drawing groups sorted by sorting order.</summary>
    internal void Collect()
    {
        for (int i = 0; i < _groupCount; i++) _groupPool[i].items.Clear();
        _groupCount = 0;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled || c.ParentCanvas() is not null) continue;
            c.FitToScreen();
            Visit(c.transform, default, true, 1f, true, false, default, NewGroup(c), HasRaycaster(c), 0, -1);
        }
        _sorted.Clear();
        for (int i = 0; i < _groupCount; i++)
        {
            var g = _groupPool[i];
            int at = _sorted.Count;
            _sorted.Add(g);
            while (at > 0 && _sorted[at - 1].sortingOrder > g.sortingOrder) { _sorted[at] = _sorted[at - 1]; at--; }
            _sorted[at] = g;
        }
    }

    private DrawGroup NewGroup(Canvas canvas)
    {
        if (_groupCount == _groupPool.Count) _groupPool.Add(new DrawGroup());
        var g = _groupPool[_groupCount];
        g.canvas = canvas;
        g.sortingOrder = canvas.sortingOrder;
        g.sequence = _groupCount++;
        g.items.Clear();
        return g;
    }

    private static bool HasRaycaster(Canvas c) => c.TryGetComponent<GraphicRaycaster>(out var r) && r.enabled;

    private void Visit(Transform t, Rect parentRect, bool isRoot, float alpha, bool blocks, bool clipped, Rect clip, DrawGroup group, bool raycaster, int stencil, int mask)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var rt = t as RectTransform;
        Rect own = rt is null ? default : isRoot ? rt.rect : rt.ApplyLayout(parentRect);

        var comps = go.components;
        bool hideGraphic = false, clipsChildren = false;
        Graphic? shape = null;
        for (int i = 1; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas canvas when !isRoot:
                    if (!canvas.enabled) return;
                    raycaster = HasRaycaster(canvas);
                    if (canvas.overrideSorting)
                    {
                        // A canvas sorted on its own is drawn apart from the masks around it.
                        group = NewGroup(canvas);
                        stencil = 0;
                        mask = -1;
                    }
                    break;
                case CanvasGroup cg when cg.enabled:
                    alpha = cg.ignoreParentGroups ? cg.alpha : alpha * cg.alpha;
                    blocks = cg.ignoreParentGroups ? cg.blocksRaycasts : blocks && cg.blocksRaycasts;
                    break;
                case Mask m when m.enabled && m.graphic is { } g && g.isActiveAndEnabled:
                    hideGraphic = !m.showMaskGraphic;
                    shape = g;
                    // Its bounds clip too: nothing outside them can show, so what lies wholly outside is skipped.
                    clipsChildren = true;
                    break;
                case RectMask2D rm when rm.enabled:
                    clipsChildren = true;
                    break;
            }
        }
        for (int i = 1; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.isActiveAndEnabled)
                group.items.Add(new DrawItem(g, own, alpha, blocks && raycaster, clipped, clip, hideGraphic, stencil, DrawMaskStep.None, mask));

        if (clipsChildren && rt is not null)
        {
            var bounds = ScreenBounds(rt);
            clip = clipped ? Intersect(clip, bounds) : bounds;
            clipped = true;
        }
        if (shape is null)
        {
            VisitChildren(t, rt, own, alpha, blocks, clipped, clip, group, raycaster, stencil, mask);
            return;
        }
        // The mask's shape goes into the stencil before its subtree and out again after it.
        int push = group.items.Count;
        group.items.Add(new DrawItem(shape, own, alpha, false, clipped, clip, false, stencil + 1, DrawMaskStep.Push, mask));
        VisitChildren(t, rt, own, alpha, blocks, clipped, clip, group, raycaster, stencil + 1, push);
        group.items.Add(new DrawItem(shape, own, alpha, false, clipped, clip, false, stencil + 1, DrawMaskStep.Pop, mask));
    }

    private void VisitChildren(Transform t, RectTransform? rt, Rect own, float alpha, bool blocks, bool clipped, Rect clip, DrawGroup group, bool raycaster, int stencil, int mask)
    {
        // Under a clip, children wholly outside it are skipped with everything below them.
        if (clipped && rt is not null && t.childCount >= IndexedChildren && ToLocal(rt, clip, out var localClip))
        {
            var index = rt.childBounds ??= new ChildBounds();
            if (index.TryRange(t, own, localClip, out int first, out int end))
            {
                for (int i = first; i < end; i++)
                    if (index.Overlaps(i, localClip)) Visit(t.GetChild(i), own, false, alpha, blocks, clipped, clip, group, raycaster, stencil, mask);
                return;
            }
        }
        for (int i = 0; i < t.childCount; i++)
            Visit(t.GetChild(i), own, false, alpha, blocks, clipped, clip, group, raycaster, stencil, mask);
    }

    /// <summary>Parents with at least this many children keep their children's rectangles to skip the clipped ones quickly.</summary>
    private const int IndexedChildren = 16;

    /// <summary>A screen rectangle in the local space of an unrotated rectangle; false when it is rotated or collapsed.</summary>
    private static bool ToLocal(RectTransform rt, Rect screen, out Rect local)
    {
        local = default;
        var m = rt.localToWorldMatrix;
        if (MathF.Abs(m.M12) > 1e-5f || MathF.Abs(m.M21) > 1e-5f || MathF.Abs(m.M11) < 1e-6f || MathF.Abs(m.M22) < 1e-6f) return false;
        float x0 = (screen.xMin - m.M41) / m.M11, x1 = (screen.xMax - m.M41) / m.M11;
        float y0 = (screen.yMin - m.M42) / m.M22, y1 = (screen.yMax - m.M42) / m.M22;
        local = new Rect(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
        return true;
    }

    private Rect ScreenBounds(RectTransform rt)
    {
        rt.GetWorldCorners(_corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            x0 = MathF.Min(x0, _corners[i].X); y0 = MathF.Min(y0, _corners[i].Y);
            x1 = MathF.Max(x1, _corners[i].X); y1 = MathF.Max(y1, _corners[i].Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Whether a screen box reaches into a screen rectangle.</summary>
    private static bool Overlaps(Rect box, Rect screen) =>
        box.xMin < screen.xMax && box.xMax > screen.xMin && box.yMin < screen.yMax && box.yMax > screen.yMin;

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    // ---- pointer rays ----

    /// <summary>Fills <paramref name="results"/> (cleared first) with the graphics under <paramref name="screenPoint"/>, topmost first.</summary>
    internal void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        Collect();
        int depth = 0;
        for (int g = 0; g < _sorted.Count; g++) depth += _sorted[g].items.Count;
        for (int g = _sorted.Count - 1; g >= 0; g--)
        {
            var items = _sorted[g].items;
            for (int i = items.Count - 1; i >= 0; i--)
            {
                depth--;
                var item = items[i];
                var graphic = item.graphic;
                if (item.step != DrawMaskStep.None || !item.raycastable || !graphic.raycastTarget) continue;
                if (item.clipped && !item.clip.Contains(screenPoint)) continue;
                if (!Hits(graphic, item.rect, screenPoint, out var local) || !InsideMasks(items, item.mask, screenPoint)) continue;
                results.Add(new RaycastResult(graphic.gameObject, graphic, depth, _sorted[g].sortingOrder, screenPoint,
                    graphic.transform.TransformPoint(new Vector3(local, 0))));
            }
        }
    }

    private static bool Hits(Graphic graphic, Rect rect, Vector2 screenPoint, out Vector2 local) =>
        RectTransformUtility.ScreenPointToLocalPointInRectangle(graphic.rectTransform, screenPoint, null, out local)
        && rect.Contains(local) && graphic.IsRaycastLocationValid(screenPoint);

    /// <summary>Whether the point lies inside the shape of every mask around an item (their rectangles and shaped hits).</summary>
    private static bool InsideMasks(List<DrawItem> items, int mask, Vector2 screenPoint)
    {
        for (int k = mask; k >= 0; k = items[k].mask)
            if (!Hits(items[k].graphic, items[k].rect, screenPoint, out _)) return false;
        return true;
    }

    // ---- drawing ----

    private void Render()
    {
        using var part = FrameProfiler.Measure(FramePart.UiRebuild);
        if (!_engine.DrawsUi)
        {
            ForgetMeshQueue();
            _built = false;
            return;
        }
        if (TryKeepDrawList()) return;
        ForgetMeshQueue();
        _drawn.Clear();
        _tinted.Clear();
        Collect();
        var dl = drawList;
        dl.Begin(Time.frameCount);
        AddSprites(dl);
        for (int g = 0; g < _sorted.Count; g++)
        {
            var group = _sorted[g];
            dl.BeginSegment(group.canvas, group.sortingOrder);
            var items = group.items;
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                bool shape = item.step != DrawMaskStep.None;
                // A mask's shape is drawn into the stencil whatever its colour, so its pushes and pops stay paired.
                if (!shape && (item.hidden || item.alpha <= 0f)) continue;
                var graphic = item.graphic;
                if (graphic.NeedsRebuild(item.rect))
                {
                    graphic.Rebuild(_vh, item.rect);
                    dl.MeshRebuilds++;
                }
                var indices = graphic.meshIndices;
                if (indices.Count == 0) continue;
                var m = graphic.transform.localToWorldMatrix;
                if (graphic.SnapsToPixels && MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M21) < 1e-5f)
                {
                    m.M41 = MathF.Floor(m.M41 + 0.5f);
                    m.M42 = MathF.Floor(m.M42 + 0.5f);
                }
                var tint = graphic.DrawTint();
                // Pushes and pops share a graphic: one keeps the copy, the other transforms again (masks are few).
                var drawn = shape ? _maskMesh : graphic.drawn ??= new DrawnMesh();
                if (shape) drawn.Invalidate();
                drawn.Update(graphic.meshVertices, indices, m, tint, item.alpha * tint.a);
                if (!shape && item.clipped && !Overlaps(drawn.Bounds, item.clip)) continue;
                graphic.GetBatchKey(out var kind, out var texture, out var font, out var fontSize);
                dl.UseBatch(kind, texture, font, fontSize, item.clipped, item.clip, item.stencil, item.step);
                if (shape) graphic.drawnSlot = -1;
                else
                {
                    graphic.drawnSlot = _drawn.Count;
                    _drawn.Add(new DrawnEntry(graphic, item.rect, item.alpha, dl.BatchCount - 1, dl.VertexCount, drawn.Vertices.Length, item.clipped, item.clip));
                    if (graphic.tintedBy is not null) _tinted.Add((graphic, tint));
                }
                dl.Add(drawn.Vertices);
            }
            dl.EndSegment();
        }
        _built = true;
        _builtChanges = UiChanges.Count;
        _builtMetrics = FontMetrics.Version;
        _builtWidth = Screen.width;
        _builtHeight = Screen.height;
    }

    /// <summary>
    /// Keeps last frame's draw list when nothing it was built from changed, patching in the new meshes of graphics
    /// that asked for one; false when it must be built again (anything else changed, or a patch does not fit).
    /// </summary>
    private bool TryKeepDrawList()
    {
        if (!_built || _builtChanges != UiChanges.Count || _builtMetrics != FontMetrics.Version
            || _builtWidth != Screen.width || _builtHeight != Screen.height || renderers.Count > 0) return false;
        // A root canvas follows its scaler's settings, which count as no change of their own: fitting it again does.
        for (int i = 0; i < _canvases.Count; i++)
            if (!_canvases[i].IsDestroyed && _canvases[i].isActiveAndEnabled) _canvases[i].FitToScreen();
        if (_builtChanges != UiChanges.Count) return false;
        foreach (var (graphic, tint) in _tinted)
            if (graphic.DrawTint() != tint) return false;
        var dl = drawList;
        int rebuilds = 0, patches = 0;
        for (int q = 0; q < _meshQueue.Count; q++)
        {
            var graphic = _meshQueue[q];
            if (graphic.IsDestroyed || !graphic.isActiveAndEnabled) continue;
            int slot = graphic.drawnSlot;
            if ((uint)slot >= (uint)_drawn.Count || _drawn[slot].Graphic != graphic) return false;
            var entry = _drawn[slot];
            if (graphic.NeedsRebuild(entry.Rect))
            {
                graphic.Rebuild(_vh, entry.Rect);
                rebuilds++;
            }
            else patches++;
            if (_builtChanges != UiChanges.Count || graphic.meshIndices.Count == 0) return false;
            var m = graphic.transform.localToWorldMatrix;
            if (graphic.SnapsToPixels && MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M21) < 1e-5f)
            {
                m.M41 = MathF.Floor(m.M41 + 0.5f);
                m.M42 = MathF.Floor(m.M42 + 0.5f);
            }
            var drawn = graphic.drawn!;
            var tint = graphic.DrawTint();
            var batch = dl.Batches[entry.Batch];
            drawn.Update(graphic.meshVertices, graphic.meshIndices, m, tint, entry.Alpha * tint.a);
            if (entry.Clipped && !Overlaps(drawn.Bounds, entry.Clip)) return false;
            graphic.GetBatchKey(out var kind, out var texture, out var font, out var fontSize);
            if (batch.kind != kind || batch.texture != texture || batch.font != font || batch.fontSize != fontSize) return false;
            int delta = drawn.Vertices.Length - entry.Count;
            dl.Replace(entry.Batch, entry.First, entry.Count, drawn.Vertices);
            _drawn[slot] = entry with { Count = drawn.Vertices.Length };
            if (delta != 0)
                for (int j = slot + 1; j < _drawn.Count; j++) _drawn[j] = _drawn[j] with { First = _drawn[j].First + delta };
        }
        ForgetMeshQueue();
        dl.Keep(Time.frameCount, rebuilds, patches);
        return true;
    }

    private void ForgetMeshQueue()
    {
        foreach (var g in _meshQueue) g.meshQueued = false;
        _meshQueue.Clear();
    }

    private void AddSprites(UIDrawList dl)
    {
        var camera = Camera.main;
        if (camera is null) return;
        _spriteOrder.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not SpriteRenderer sr || !sr.isActiveAndEnabled || sr.sprite is not { IsDestroyed: false }) continue;
            int at = _spriteOrder.Count;
            _spriteOrder.Add(sr);
            while (at > 0 && _spriteOrder[at - 1].sortingOrder > sr.sortingOrder) { _spriteOrder[at] = _spriteOrder[at - 1]; at--; }
            _spriteOrder[at] = sr;
        }
        if (_spriteOrder.Count == 0) return;
        dl.BeginSegment(null, int.MinValue);
        for (int i = 0; i < _spriteOrder.Count; i++) _spriteOrder[i].AddTo(dl, camera);
        dl.EndSegment();
    }
}
