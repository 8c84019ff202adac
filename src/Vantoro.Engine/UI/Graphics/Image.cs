using System.Numerics;

namespace Vantoro.Engine;

/// <summary>
/// Draws a sprite (or a plain colour without one): stretched over the rectangle (<see cref="Type.Simple"/>),
/// 9-sliced by the sprite's borders (<see cref="Type.Sliced"/>), or partly filled (<see cref="Type.Filled"/>:
/// horizontal, vertical or radial by <see cref="fillAmount"/> from <see cref="fillOrigin"/>).
/// Radial fills sweep clockwise from the origin side when <see cref="fillClockwise"/>, else from the opposite end.
/// </summary>
public class Image : Graphic
{
    public enum Type { Simple, Sliced, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin90 { BottomLeft, TopLeft, TopRight, BottomRight }
    public enum Origin180 { Bottom, Left, Top, Right }
    public enum Origin360 { Bottom, Right, Top, Left }

    private Sprite? _sprite;
    private Type _type;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private float _fillAmount = 1f;
    private int _fillOrigin;
    private bool _fillClockwise = true;
    private bool _fillCenter = true;
    private bool _preserveAspect;
    [NonSerialized] private readonly Vector2[] _polygon = new Vector2[8];
    [NonSerialized] private readonly float[] _cornerAngles = new float[4];
    [NonSerialized] private readonly Vector2[] _corners = new Vector2[4];

    [SerializeField]
    public Sprite? sprite
    {
        get => _sprite;
        set
        {
            if (_sprite == value) return;
            var old = _sprite;
            var texture = mainTexture;
            _sprite = value;
            if (old is not null && value is not null && SwapUvs(old, value)) return;
            SetLayoutDirty();
            // Frames cut from one sheet keep the batch: the new mesh alone is patched into the kept draw list.
            if (mainTexture != texture) SetMaterialDirty();
        }
    }

    [SerializeField]
    public Type type { get => _type; set { if (_type == value) return; _type = value; SetVerticesDirty(); } }

    [SerializeField]
    public FillMethod fillMethod { get => _fillMethod; set { if (_fillMethod == value) return; _fillMethod = value; _fillOrigin = 0; SetVerticesDirty(); } }

    /// <summary>The filled part, clamped to 0..1.</summary>
    [SerializeField]
    public float fillAmount
    {
        get => _fillAmount;
        set { var v = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); if (_fillAmount == v) return; _fillAmount = v; SetVerticesDirty(); }
    }

    /// <summary>The side or corner the fill starts at: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/>, <see cref="Origin90"/>, <see cref="Origin180"/> or <see cref="Origin360"/> value.</summary>
    [SerializeField]
    public int fillOrigin { get => _fillOrigin; set { if (_fillOrigin == value) return; _fillOrigin = value; SetVerticesDirty(); } }

    [SerializeField]
    public bool fillClockwise { get => _fillClockwise; set { if (_fillClockwise == value) return; _fillClockwise = value; SetVerticesDirty(); } }

    /// <summary>For sliced images: whether the centre piece is drawn.</summary>
    [SerializeField]
    public bool fillCenter { get => _fillCenter; set { if (_fillCenter == value) return; _fillCenter = value; SetVerticesDirty(); } }

    /// <summary>For simple and filled images: draw the sprite at its own aspect, as large as fits, placed in the rectangle by its pivot.</summary>
    [SerializeField]
    public bool preserveAspect { get => _preserveAspect; set { if (_preserveAspect == value) return; _preserveAspect = value; SetVerticesDirty(); } }

    public override Texture2D? mainTexture => _sprite is { IsDestroyed: false } s ? s.texture : null;

    /// <summary>Canvas units per sprite pixel: 100 / the sprite's pixels per unit.</summary>
    public float pixelsPerUnit => _sprite is { } s ? 100f / s.pixelsPerUnit : 1f;

    /// <summary>Resizes the rectangle to the sprite's size (keeping the anchors); nothing without a sprite.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null || _sprite.IsDestroyed) return;
        var size = _sprite.nativeSize * pixelsPerUnit;
        rectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, size.X);
        rectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, size.Y);
        SetVerticesDirty();
    }

    /// <summary>
    /// A simple quad that swaps to a frame of the same size on the same sheet keeps its built mesh: only its texture
    /// coordinates move from the old frame's corners to the new one's. False when a rebuild is needed instead.
    /// </summary>
    private bool SwapUvs(Sprite old, Sprite next)
    {
        if (_type != Type.Simple || verticesDirty || old.IsDestroyed || next.IsDestroyed || old.texture != next.texture
            || old.rect.size != next.rect.size || HasMeshEffect()) return false;
        Vector4 from = old.uv, to = next.uv;
        for (int i = 0; i < meshVertices.Count; i++)
        {
            var v = meshVertices[i];
            v.uv0 = new Vector2(v.uv0.X == from.X ? to.X : to.Z, v.uv0.Y == from.Y ? to.Y : to.W);
            meshVertices[i] = v;
        }
        SetMeshPatched();
        return true;
    }

    private bool HasMeshEffect()
    {
        var comps = gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is BaseMeshEffect effect && effect.isActiveAndEnabled) return true;
        return false;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = _type == Type.Sliced ? rectTransform.rect : Fit(rectTransform.rect);
        var uv = _sprite is { IsDestroyed: false } s ? s.uv : new Vector4(0, 0, 1, 1);
        switch (_type)
        {
            case Type.Sliced when _sprite is { IsDestroyed: false } sliced && sliced.border != Vector4.Zero:
                AddSliced(vh, r, sliced);
                break;
            case Type.Filled:
                AddFilled(vh, r, uv);
                break;
            default:
                vh.AddRect(new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMax), new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W), color);
                break;
        }
    }

    /// <summary>The rectangle shrunk along one axis to the sprite's aspect when <see cref="preserveAspect"/> (the pivot stays where it was).</summary>
    private Rect Fit(Rect r)
    {
        if (!_preserveAspect || _sprite is not { IsDestroyed: false } s || s.rect.width <= 0 || s.rect.height <= 0 || r.width <= 0 || r.height <= 0) return r;
        float aspect = s.rect.width / s.rect.height;
        var pivot = rectTransform.pivot;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + (r.width - w) * pivot.X, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) * pivot.Y, r.width, h);
    }

    private void AddSliced(VertexHelper vh, Rect r, Sprite s)
    {
        var b = s.border * pixelsPerUnit; // left, bottom, right, top in canvas units
        // Borders wider than the rectangle shrink proportionally.
        float sx = b.X + b.Z > r.width && b.X + b.Z > 0 ? r.width / (b.X + b.Z) : 1f;
        float sy = b.Y + b.W > r.height && b.Y + b.W > 0 ? r.height / (b.Y + b.W) : 1f;
        Span<float> xs = [r.xMin, r.xMin + b.X * sx, r.xMax - b.Z * sx, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + b.Y * sy, r.yMax - b.W * sy, r.yMax];
        float tw = s.texture.width, th = s.texture.height;
        var sr = s.rect;
        Span<float> us = [sr.xMin / tw, (sr.xMin + s.border.X) / tw, (sr.xMax - s.border.Z) / tw, sr.xMax / tw];
        Span<float> vs = [sr.yMin / th, (sr.yMin + s.border.Y) / th, (sr.yMax - s.border.W) / th, sr.yMax / th];
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
            {
                if (x == 1 && y == 1 && !_fillCenter) continue;
                if (xs[x + 1] <= xs[x] || ys[y + 1] <= ys[y]) continue;
                vh.AddRect(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), color);
            }
    }

    private void AddFilled(VertexHelper vh, Rect r, Vector4 uv)
    {
        float amount = _fillAmount;
        if (amount <= 0f) return;
        var min = new Vector2(r.xMin, r.yMin);
        var max = new Vector2(r.xMax, r.yMax);
        var uvMin = new Vector2(uv.X, uv.Y);
        var uvMax = new Vector2(uv.Z, uv.W);
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
                int axis = _fillMethod == FillMethod.Horizontal ? 0 : 1;
                float lo = min.Get(axis), hi = max.Get(axis), ulo = uvMin.Get(axis), uhi = uvMax.Get(axis);
                if (_fillOrigin == 1)
                {
                    min = min.With(axis, hi - (hi - lo) * amount);
                    uvMin = uvMin.With(axis, uhi - (uhi - ulo) * amount);
                }
                else
                {
                    max = max.With(axis, lo + (hi - lo) * amount);
                    uvMax = uvMax.With(axis, ulo + (uhi - ulo) * amount);
                }
                vh.AddRect(min, max, uvMin, uvMax, color);
                break;
            case FillMethod.Radial90:
            {
                int o = Math.Clamp(_fillOrigin, 0, 3);
                var center = o switch { 0 => min, 1 => new Vector2(min.X, max.Y), 2 => max, _ => new Vector2(max.X, min.Y) };
                float start = 90f - 90f * o;
                AddRadial(vh, r, uv, center, _fillClockwise ? start : start - 90f, (_fillClockwise ? -90f : 90f) * amount);
                break;
            }
            case FillMethod.Radial180:
            {
                int o = Math.Clamp(_fillOrigin, 0, 3);
                var c = r.center;
                var center = o switch { 0 => new Vector2(c.X, min.Y), 1 => new Vector2(min.X, c.Y), 2 => new Vector2(c.X, max.Y), _ => new Vector2(max.X, c.Y) };
                float start = 180f - 90f * o;
                AddRadial(vh, r, uv, center, _fillClockwise ? start : start - 180f, (_fillClockwise ? -180f : 180f) * amount);
                break;
            }
            default:
            {
                int o = Math.Clamp(_fillOrigin, 0, 3);
                AddRadial(vh, r, uv, r.center, 270f + 90f * o, (_fillClockwise ? -360f : 360f) * amount);
                break;
            }
        }
    }

    /// <summary>
    /// Adds the part of the rectangle inside the sector from <paramref name="startDeg"/> over <paramref name="sweepDeg"/>
    /// (negative = clockwise) around <paramref name="center"/>, as a triangle fan. Angles are measured in the
    /// rectangle's own 0..1 space, so half of a quarter sweep reaches the diagonal on any aspect.
    /// </summary>
    private void AddRadial(VertexHelper vh, Rect r, Vector4 uv, Vector2 center, float startDeg, float sweepDeg)
    {
        float sweep = MathF.Abs(sweepDeg);
        if (sweep <= 0f) return;
        float dir = MathF.Sign(sweepDeg);
        var unit = new Rect(0, 0, 1, 1);
        var c = new Vector2(r.width > 0 ? (center.X - r.xMin) / r.width : 0.5f, r.height > 0 ? (center.Y - r.yMin) / r.height : 0.5f);
        int n = 0;
        _polygon[n++] = c;
        _polygon[n++] = Exit(unit, c, startDeg);

        _corners[0] = new Vector2(0, 0);
        _corners[1] = new Vector2(0, 1);
        _corners[2] = new Vector2(1, 1);
        _corners[3] = new Vector2(1, 0);
        int count = 0;
        Span<int> order = stackalloc int[4];
        for (int i = 0; i < 4; i++)
        {
            var d = _corners[i] - c;
            if (d.LengthSquared() < 1e-10f) continue;
            float a = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            float along = Mod360(dir > 0 ? a - startDeg : startDeg - a);
            if (along <= 0f || along >= sweep) continue;
            int at = count++;
            while (at > 0 && _cornerAngles[order[at - 1]] > along) { order[at] = order[at - 1]; at--; }
            _cornerAngles[i] = along;
            order[at] = i;
        }
        for (int i = 0; i < count; i++) _polygon[n++] = _corners[order[i]];
        _polygon[n++] = Exit(unit, c, startDeg + sweepDeg);

        int first = vh.currentVertCount;
        for (int i = 0; i < n; i++)
        {
            var p = _polygon[i];
            vh.AddVert(new Vector3(r.xMin + p.X * r.width, r.yMin + p.Y * r.height, 0), color, new Vector2(uv.X + (uv.Z - uv.X) * p.X, uv.Y + (uv.W - uv.Y) * p.Y));
        }
        for (int i = 1; i < n - 1; i++) vh.AddTriangle(first, first + i, first + i + 1);
    }

    private static float Mod360(float a)
    {
        a %= 360f;
        return a < 0f ? a + 360f : a;
    }

    /// <summary>Where the ray from <paramref name="c"/> at <paramref name="degrees"/> leaves the rectangle.</summary>
    private static Vector2 Exit(Rect r, Vector2 c, float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        const float eps = 1e-6f;
        if (MathF.Abs(d.X) < eps) d.X = 0f;
        if (MathF.Abs(d.Y) < eps) d.Y = 0f;
        float t = float.PositiveInfinity;
        if (d.X > 0) t = MathF.Min(t, (r.xMax - c.X) / d.X);
        else if (d.X < 0) t = MathF.Min(t, (r.xMin - c.X) / d.X);
        if (d.Y > 0) t = MathF.Min(t, (r.yMax - c.Y) / d.Y);
        else if (d.Y < 0) t = MathF.Min(t, (r.yMin - c.Y) / d.Y);
        if (float.IsInfinity(t)) t = 0f;
        var p = c + d * t;
        return new Vector2(Math.Clamp(p.X, r.xMin, r.xMax), Math.Clamp(p.Y, r.yMin, r.yMax));
    }
}
