/*
 * Builds the mesh of a line inside OnPopulateMesh, which runs the stages in a fixed order.
 * GetTruePoins turns the stored points into offsets from this object, then StraightLineSegments or
 * LineListSegments turns those into quads. Both append to mQuads through CreateLineSegment, four
 * vertices per quad. For a connected line, Join then adjusts the corners of neighbouring quads
 * before AddQuad copies them to the VertexHelper. The two buffers are shared by these steps and
 * refilled on each rebuild, so their contents mean nothing between rebuilds.
 */
using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Host.Ui.Lines;

/// <summary>
/// A thick polyline (or separate pieces between points 0–1, 2–3, …) through fixed points and followed transforms,
/// drawn as textured quads with optional end caps and bevel or mitre joins. The point operations do not redraw:
/// the line follows at the next rebuild something else asks for. Fewer than two usable points, or a width that is
/// not positive, draws nothing. Rebuilding reuses its buffers, so a line redrawn every frame allocates nothing.
/// </summary>
public partial class UILineRenderer : Graphic
{
    /// <summary>
    /// Relative points are used as they are; Absolute ones have this object's position subtracted
    /// in GetTruePoins.
    /// </summary>
    public enum PositionType { Relative = 0, Absolute = 1 }
    public enum JoinType { Bevel = 0, Miter = 1 }
    public enum SegmentType { Start = 0, Middle = 1, End = 2 }

    /// <summary>
    /// In radians, about 15 degrees: at or below this angle between two segments a mitre falls back
    /// to a bevel, because its tip would run far out.
    /// </summary>
    public const float MinMiterJoin = 0.2617994f;
    public const float MinBevelNiceJoin = 0f;

    private static readonly Vector2 UVTopLeft = new(0, 0);
    private static readonly Vector2 UVBottomLeft = new(0, 1);
    private static readonly Vector2 UVTopCenter = new(0.5f, 0);
    private static readonly Vector2 UVBottomCenter = new(0.5f, 1);
    private static readonly Vector2 UVTopRight = new(1, 0);
    private static readonly Vector2 UVBottomRight = new(1, 1);
    /// <summary>
    /// Each set follows the corner order of CreateLineSegment. The start cap takes the left half of
    /// the texture and the end cap the right half, while the body samples only the column at u =
    /// 0.5, so its length does not stretch the image.
    /// </summary>
    private static readonly Vector2[] StartUvs = [UVTopLeft, UVBottomLeft, UVBottomCenter, UVTopCenter];
    private static readonly Vector2[] MiddleUvs = [UVTopCenter, UVBottomCenter, UVBottomCenter, UVTopCenter];
    private static readonly Vector2[] EndUvs = [UVTopCenter, UVBottomCenter, UVBottomRight, UVTopRight];

    [SerializeField] private Texture2D? texture;
    [SerializeField] private Rect uvRect = new(0, 0, 1, 1);
    [SerializeField] private float lineWidth = 2;
    [SerializeField] private List<Point> points = new();
    [SerializeField] private bool lineList;
    [SerializeField] private bool lineCaps;
    [SerializeField] private JoinType lineJoin = JoinType.Bevel;
    [SerializeField] private PositionType posType = PositionType.Relative;

    [NonSerialized] private readonly List<Vector2> mTruePoints = new();
    /// <summary>
    /// Four consecutive vertices per quad: start − offset, start + offset, end + offset, end −
    /// offset. Join addresses corners by these positions, so the order must not change.
    /// </summary>
    [NonSerialized] private readonly List<UIVertex> mQuads = new();

    /// <summary>The line's texture, without a redraw.</summary>
    public Texture2D? MainTexture { get => texture; set => texture = value; }

    /// <summary>The line's texture; a different one redraws.</summary>
    public Texture2D? Texture
    {
        get => texture;
        set
        {
            if (texture == value) return;
            texture = value;
            SetVerticesDirty();
            SetMaterialDirty();
        }
    }

    public Rect UVRect
    {
        get => uvRect;
        set
        {
            if (uvRect == value) return;
            uvRect = value;
            SetVerticesDirty();
        }
    }

    /// <summary>
    /// The setter only stores the value, as do Space, LineList, LineCaps and LineJoin; it shows
    /// when the mesh is next rebuilt.
    /// </summary>
    public float LineWidth { get => lineWidth; set => lineWidth = value; }

    public PositionType Space { get => posType; set => posType = value; }

    public bool LineList { get => lineList; set => lineList = value; }

    public bool LineCaps { get => lineCaps; set => lineCaps = value; }

    public JoinType LineJoin { get => lineJoin; set => lineJoin = value; }

    /// <summary>The points in drawing order.</summary>
    public IReadOnlyList<Point> Points => points;

    /// <summary>
    /// A missing or destroyed texture gives way to plain white, so the line shows in its vertex
    /// colour.
    /// </summary>
    public override Texture2D? mainTexture => texture is { IsDestroyed: false } t ? t : Texture2D.whiteTexture;

    public void AddVector2Point(Vector2 pos) => points.Add(new Point { Position = pos });

    public void AddTransformPoint(Transform trans) => points.Add(new Point { Target = trans, IsTarget = true });

    /// <summary>Inserts a fixed point at <paramref name="index"/> (0 to the count).</summary>
    public void InsertVector2PointAt(int index, Vector2 pos)
    {
        // The cast turns a negative index into a huge number, so one comparison rejects both ends.
        // An index equal to the count passes and appends.
        if ((uint)index > (uint)points.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"index {index} is outside 0..{points.Count}");
        points.Insert(index, new Point { Position = pos });
    }

    /// <summary>Removes the point at <paramref name="index"/>; an index outside the list changes nothing.</summary>
    public void RemovePointAt(int index)
    {
        if ((uint)index < (uint)points.Count) points.RemoveAt(index);
    }

    public void ClearPoints() => points.Clear();

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        // Cleared before the width check, so a line whose width drops to zero leaves no old mesh
        // behind.
        vh.Clear();
        // Written as a negation so that NaN is rejected too.
        if (!(lineWidth > 0)) return;
        GetTruePoins();
        mQuads.Clear();
        if (lineList) LineListSegments(mTruePoints);
        else StraightLineSegments(mTruePoints);

        int quadCount = mQuads.Count / 4;
        for (int i = 0; i < quadCount; i++)
        {
            // Must come before AddQuad: it moves the far corners of this quad and the near corners
            // of the next one while both are still only in mQuads.
            if (!lineList && i < quadCount - 1) Join(vh, i * 4, (i + 1) * 4);
            AddQuad(vh, mQuads[i * 4], mQuads[i * 4 + 1], mQuads[i * 4 + 2], mQuads[i * 4 + 3]);
        }
    }

    private void GetTruePoins()
    {
        mTruePoints.Clear();
        var own = transform.position;
        foreach (var point in points)
        {
            if (point.IsTarget)
            {
                // A point whose target is gone is left out, so its neighbours connect directly; in
                // list mode the pairs are formed from the points that remain.
                if (point.Target is not { IsDestroyed: false } target) continue;
                var d = target.position - own;
                mTruePoints.Add(new Vector2(d.X, d.Y));
            }
            else if (posType == PositionType.Relative) mTruePoints.Add(point.Position);
            else mTruePoints.Add(point.Position - new Vector2(own.X, own.Y));
        }
    }

    private void StraightLineSegments(List<Vector2> p)
    {
        for (int i = 0; i < p.Count - 1; i++)
        {
            // Caps go in before the first and after the last segment, so quads stay in path order
            // for Join. Three points with caps give four quads and three joins.
            if (i == 0 && lineCaps) CreateLineCap(p[i], p[i + 1], SegmentType.Start);
            CreateLineSegment(p[i], p[i + 1], SegmentType.Middle);
            if (i == p.Count - 2 && lineCaps) CreateLineCap(p[i], p[i + 1], SegmentType.End);
        }
    }

    private void LineListSegments(List<Vector2> p)
    {
        // An odd last point has no partner and is ignored: five points draw 0–1 and 2–3.
        for (int i = 1; i < p.Count; i += 2)
        {
            if (lineCaps) CreateLineCap(p[i - 1], p[i], SegmentType.Start);
            CreateLineSegment(p[i - 1], p[i], SegmentType.Middle);
            if (lineCaps) CreateLineCap(p[i - 1], p[i], SegmentType.End);
        }
    }

    private void CreateLineCap(Vector2 start, Vector2 end, SegmentType type)
    {
        // Half a width long; coincident points give zero, and the cap collapses to no area.
        var d = Unit(end - start) * (lineWidth * 0.5f);
        switch (type)
        {
            case SegmentType.Start: CreateLineSegment(start - d, start, SegmentType.Start); break;
            case SegmentType.End: CreateLineSegment(end, end + d, SegmentType.End); break;
            default: Util.LogError("Bad SegmentType passed in to CreateLineCap. Must be SegmentType.Start or SegmentType.End"); break;
        }
    }

    private void CreateLineSegment(Vector2 start, Vector2 end, SegmentType type)
    {
        // The direction turned by 90 degrees and scaled to half the width: from (0,0) to (10,0) at
        // width 2 it is (0,1).
        var offset = Unit(new Vector2(start.Y - end.Y, end.X - start.X)) * (lineWidth * 0.5f);
        var uvs = type switch { SegmentType.Start => StartUvs, SegmentType.End => EndUvs, _ => MiddleUvs };
        SetVbo(start - offset, uvs[0]);
        SetVbo(start + offset, uvs[1]);
        SetVbo(end + offset, uvs[2]);
        SetVbo(end - offset, uvs[3]);
    }

    private void SetVbo(Vector2 corner, Vector2 uv)
    {
        var v = UIVertex.simpleVert;
        v.position = new Vector3(corner, 0);
        v.color = color;
        v.uv0 = uv;
        mQuads.Add(v);
    }

    // Joins quad q (its first vertex at index q) to the next quad n: moves the corners they share to the mitre
    // points, and for a bevel fills the gap with a join quad.
    private void Join(VertexHelper vh, int q, int n)
    {
        // a runs backwards along this quad and b forwards along the next, so the angle between
        // them is 180 degrees for a straight line and 0 for a fold back.
        var a = mQuads[q + 1].position - mQuads[q + 2].position;
        var b = mQuads[n + 2].position - mQuads[n + 1].position;
        var ua = Unit(a);
        var ub = Unit(b);
        float angle = AngleDegrees(ua, ub) * 0.017453292f;
        float sign = Vector3.Cross(ua, ub).Z < 0 ? -1 : 1;
        // Distance from the corner to the mitre point along the edge: width 2 at a right angle
        // gives 1. An angle of 0 divides by zero and gives infinity, which fails the fit test
        // below.
        float m = lineWidth * 0.5f / MathF.Tan(angle * 0.5f);
        bool fits = m < a.Length() * 0.5f && m < b.Length() * 0.5f;
        // For (0,0), (10,0), (10,10) at width 2, sign is −1 and m is 1: corner (10,1) moves to
        // (9,1) on the inside of the turn, and (10,−1) to (11,−1) on the outside.
        var mitreA = mQuads[q + 2].position - ua * m * sign;
        var mitreB = mQuads[q + 3].position + ua * m * sign;

        if (lineJoin == JoinType.Miter && fits && angle > MinMiterJoin)
        {
            MoveCorner(q + 2, mitreA);
            MoveCorner(n + 1, mitreA);
            MoveCorner(q + 3, mitreB);
            MoveCorner(n, mitreB);
            return;
        }
        if (lineJoin is not (JoinType.Miter or JoinType.Bevel)) return;
        // Also reached by a mitre that is too sharp or does not fit. Only the inner corners are
        // merged, and sign tells which side that is.
        if (fits && angle > MinBevelNiceJoin)
        {
            if (sign < 0)
            {
                MoveCorner(q + 2, mitreA);
                MoveCorner(n + 1, mitreA);
            }
            else
            {
                MoveCorner(q + 3, mitreB);
                MoveCorner(n, mitreB);
            }
        }
        // With the inner corners merged this quad is a triangle over the outer gap; otherwise it
        // spans the two unmoved ends.
        AddQuad(vh, mQuads[q + 2], mQuads[q + 3], mQuads[n], mQuads[n + 1]);
    }

    /// <summary>
    /// Replaces the position alone; colour and texture coordinates stay with the corner.
    /// </summary>
    private void MoveCorner(int index, Vector3 position)
    {
        var v = mQuads[index];
        v.position = position;
        mQuads[index] = v;
    }

    private static void AddQuad(VertexHelper vh, UIVertex v0, UIVertex v1, UIVertex v2, UIVertex v3)
    {
        // Read before adding, since triangle indices count from the vertices already in the mesh:
        // a second quad uses 4, 5, 6 and 6, 7, 4.
        int start = vh.currentVertCount;
        vh.AddVert(v0);
        vh.AddVert(v1);
        vh.AddVert(v2);
        vh.AddVert(v3);
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    // The unsigned angle between two unit vectors in degrees (0 when either is zero).
    private static float AngleDegrees(Vector3 ua, Vector3 ub)
    {
        if (ua == Vector3.Zero || ub == Vector3.Zero) return 0f;
        // Rounding can push the dot product just past 1, where Acos returns NaN; the clamp
        // prevents that.
        return MathF.Acos(Math.Clamp(Vector3.Dot(ua, ub), -1f, 1f)) * (180f / MathF.PI);
    }

    /// <summary>
    /// Returns zero for a near-zero length instead of dividing, so coincident points do not put NaN
    /// into the mesh.
    /// </summary>
    private static Vector2 Unit(Vector2 v)
    {
        float length = v.Length();
        return length > 1e-12f ? v / length : Vector2.Zero;
    }

    private static Vector3 Unit(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-12f ? v / length : Vector3.Zero;
    }
}
