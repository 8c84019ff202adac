/*
 * Checks the mesh that UILineRenderer builds from a list of points. Make creates a line in the
 * middle of the canvas, and Mesh forces a rebuild and returns the vertex positions for the tests
 * to compare in order. Each quad has four vertices, so the vertex count tells how many segments,
 * joins and caps were drawn. Join quads come before the segments in the mesh. Later tests cover
 * followed transforms, edits of the points, textures and masks.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Host.Ui.Lines;

namespace Vantoro.Host.Tests.Ui.Lines;

public sealed class UILineRendererTests : IDisposable
{
    private readonly CanvasScene mScene = new();

    public void Dispose() => mScene.Dispose();

    private UILineRenderer Make(float width, params Vector2[] points)
    {
        var go = mScene.Object("line", new Vector2(300, 300));
        var line = go.AddComponent<UILineRenderer>();
        line.LineWidth = width;
        foreach (var p in points) line.AddVector2Point(p);
        return line;
    }

    /// <summary>
    /// Marks the vertices dirty itself, because edits of the points do not cause a rebuild; without
    /// this a test could read an old mesh.
    /// </summary>
    private List<Vector2> Mesh(UILineRenderer line)
    {
        line.SetVerticesDirty();
        mScene.Step(1 / 60f);
        return line.MeshVertices.Select(v => new Vector2(v.position.X, v.position.Y)).ToList();
    }

    /// <summary>
    /// Order matters as well as position, since the vertices are compared pair by pair with a
    /// tolerance of 0.001 units.
    /// </summary>
    private static void Same(Vector2[] expected, IEnumerable<Vector2> actual)
    {
        var a = actual.ToArray();
        Assert.Equal(expected.Length, a.Length);
        for (int i = 0; i < a.Length; i++)
            Assert.True(Vector2.Distance(expected[i], a[i]) < 1e-3f, $"vertex {i}: expected {expected[i]}, got {a[i]}");
    }

    private static float Area(IReadOnlyList<Vector2> m, int first)
    {
        // Shoelace area of the quad's four corners.
        float sum = 0;
        for (int i = 0; i < 4; i++)
        {
            var p = m[first + i];
            var q = m[first + (i + 1) % 4];
            sum += p.X * q.Y - q.X * p.Y;
        }
        // The sign of the sum depends on which way round the corners run, and only the size
        // matters here.
        return MathF.Abs(sum) / 2;
    }

    [Fact]
    public void Two_points_give_one_quad_as_wide_as_the_line()
    {
        var line = Make(10, new(0, 0), new(100, 0));

        Same([new(0, -5), new(0, 5), new(100, 5), new(100, -5)], Mesh(line));
        Assert.Equal(6, line.MeshIndices.Count);
        // Without caps the body samples the middle column of the texture, u = 0.5, leaving the
        // outer halves to the caps.
        Assert.Equal(new Vector2(0.5f, 0), line.MeshVertices[0].uv0);
    }

    [Fact]
    public void Three_collinear_points_with_a_bevel_give_two_segments_and_an_empty_join_between_them()
    {
        // No join type is set, so the default bevel applies: one join quad and two segments make
        // 12 vertices.
        var m = Mesh(Make(10, new(0, 0), new(50, 0), new(100, 0)));

        Assert.Equal(12, m.Count);
        Same([new(0, -5), new(0, 5), new(50, 5), new(50, -5)], m.Skip(4).Take(4));
        Assert.True(Area(m, 0) < 1e-3f, "the join quad has no area");
        Same([new(50, -5), new(50, 5), new(100, 5), new(100, -5)], m.Skip(8));
    }

    [Fact]
    public void A_right_angle_mitre_meets_at_the_mitre_points_without_a_join_quad()
    {
        var line = Make(10, new(0, 0), new(100, 0), new(100, 100));
        line.LineJoin = UILineRenderer.JoinType.Miter;

        // With a half width of 5 the lower edge y = -5 meets the outer edge x = 105 at (105, -5),
        // and the inner edges meet at (95, 5). Both segments use these two points, so no gap is
        // left to fill.
        Same([new(0, -5), new(0, 5), new(95, 5), new(105, -5), new(105, -5), new(95, 5), new(95, 100), new(105, 100)], Mesh(line));
    }

    [Fact]
    public void A_right_angle_bevel_moves_the_inner_corner_and_fills_the_outer_gap()
    {
        var m = Mesh(Make(10, new(0, 0), new(100, 0), new(100, 100)));

        Assert.Equal(12, m.Count);
        // The join is a triangle written as a quad: the inner corner (95, 5) stands first and
        // last, and the other two are the outer ends of the segments.
        Same([new(95, 5), new(100, -5), new(105, 0), new(95, 5)], m.Take(4));
        Same([new(0, -5), new(0, 5), new(95, 5), new(100, -5)], m.Skip(4).Take(4));
        Same([new(105, 0), new(95, 5), new(95, 100), new(105, 100)], m.Skip(8));
    }

    [Theory]
    [InlineData(10f, 12)]
    [InlineData(14.9f, 12)]
    [InlineData(15.2f, 8)]
    [InlineData(30f, 8)]
    public void A_mitre_at_an_inner_angle_of_15_degrees_or_less_falls_back_to_a_bevel(float degrees, int vertices)
    {
        float r = degrees * MathF.PI / 180;
        // The first segment arrives along +x, so turning away from -x by r makes r the inner angle
        // at (100, 0). A count of 12 vertices means a bevel with its join quad, and 8 a mitre.
        var back = new Vector2(100, 0) + new Vector2(-MathF.Cos(r), MathF.Sin(r)) * 1000;
        var line = Make(2, new(0, 0), new(100, 0), back);
        line.LineJoin = UILineRenderer.JoinType.Miter;

        Assert.Equal(vertices, Mesh(line).Count);
    }

    [Fact]
    public void A_line_list_of_five_points_draws_two_pieces_and_no_joins()
    {
        var line = Make(4, new(0, 0), new(10, 0), new(50, 50), new(50, 80), new(90, 90));
        line.LineList = true;

        // Points are taken in pairs, (0, 1) and (2, 3); the fifth has no partner and is not drawn.
        Same([new(0, -2), new(0, 2), new(10, 2), new(10, -2), new(52, 50), new(48, 50), new(48, 80), new(52, 80)], Mesh(line));
    }

    [Fact]
    public void Caps_add_half_width_quads_at_both_ends_with_the_textures_outer_halves()
    {
        var line = Make(10, new(0, 0), new(100, 0));
        line.LineCaps = true;
        line.LineJoin = UILineRenderer.JoinType.Miter;

        var m = Mesh(line);

        // Three quads of four: the start cap from -5 to 0, the body, and the end cap from 100 to
        // 105, each cap half the line width long.
        Same([new(-5, -5), new(-5, 5), new(0, 5), new(0, -5), new(0, -5), new(0, 5), new(100, 5), new(100, -5), new(100, -5), new(100, 5), new(105, 5), new(105, -5)], m);
        var uvs = line.MeshVertices.Select(v => v.uv0).ToArray();
        Assert.Equal(new Vector2[] { new(0, 0), new(0, 1), new(0.5f, 1), new(0.5f, 0) }, uvs[..4]);
        Assert.Equal(new Vector2[] { new(0.5f, 0), new(0.5f, 1), new(1, 1), new(1, 0) }, uvs[8..]);
    }

    [Fact]
    public void A_point_following_a_destroyed_transform_is_skipped()
    {
        var line = Make(2, new Vector2(0, 0));
        var follow = new GameObject("follow");
        follow.transform.position = line.transform.position + new Vector3(50, 0, 0);
        var gone = new GameObject("gone");
        line.AddTransformPoint(gone.transform);
        line.AddTransformPoint(follow.transform);
        // Three live points give two segments and a bevel join, 12 vertices, which proves that the
        // point was in use before it is destroyed.
        Assert.Equal(12, Mesh(line).Count);

        EngineObject.DestroyImmediate(gone);

        // The neighbours of the lost point are joined directly, so one segment runs from 0 to 50.
        Same([new(0, -1), new(0, 1), new(50, 1), new(50, -1)], Mesh(line));
    }

    [Fact]
    public void Absolute_positions_are_taken_from_the_lines_own_world_position()
    {
        var line = Make(2);
        var own = line.transform.position;
        line.Space = UILineRenderer.PositionType.Absolute;
        line.AddVector2Point(new Vector2(own.X, own.Y));
        line.AddVector2Point(new Vector2(own.X + 30, own.Y));

        // The line's own position is subtracted from each point, so the world points end up at x =
        // 0 and x = 30 in its local space.
        Same([new(0, -1), new(0, 1), new(30, 1), new(30, -1)], Mesh(line));
    }

    [Fact]
    public void Point_edits_change_the_list_and_redraw_only_at_the_next_rebuild()
    {
        var line = Make(2, new(0, 0), new(10, 0));
        mScene.Step(1 / 60f);
        int built = line.RebuildCount;

        line.InsertVector2PointAt(0, new(-10, 0));
        // Indices outside the list are ignored when removing, whereas inserting past the end
        // throws.
        line.RemovePointAt(7);
        line.RemovePointAt(-1);
        mScene.Step(1 / 60f);

        Assert.Equal(built, line.RebuildCount);
        Assert.Equal(new Vector2[] { new(-10, 0), new(0, 0), new(10, 0) }, line.Points.Select(p => p.Position));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.InsertVector2PointAt(4, Vector2.Zero));
        line.RemovePointAt(1);
        // Setting UVRect is what marks the line for a rebuild; that rebuild then picks up the
        // earlier edits too, giving one segment from the two points left.
        line.UVRect = new Rect(0, 0, 0.5f, 1);
        mScene.Step(1 / 60f);
        Assert.Equal(built + 1, line.RebuildCount);
        Assert.Equal(4, line.MeshVertices.Count);
        line.ClearPoints();
        Assert.Empty(Mesh(line));
    }

    /// <summary>
    /// NaN needs its own case: it compares false with any number, so a check such as width &lt;= 0
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData(2f, 1)]
    [InlineData(0f, 3)]
    [InlineData(-4f, 3)]
    [InlineData(float.NaN, 3)]
    public void Fewer_than_two_points_or_a_width_that_is_not_positive_draw_nothing(float width, int points)
    {
        var line = Make(width, Enumerable.Range(0, points).Select(i => new Vector2(i * 10, i)).ToArray());

        Assert.Empty(Mesh(line));
        Assert.Empty(mScene.Errors);
    }

    [Fact]
    public void Without_a_texture_the_line_samples_the_white_texture_and_draws_in_the_untextured_batch()
    {
        var line = Make(4, new(0, 0), new(100, 0));
        var texture = new Texture2D(8, 8);

        Mesh(line);
        Assert.Same(Texture2D.whiteTexture, line.mainTexture);
        Assert.Equal(DrawBatchKind.Untextured, UIDrawList.Current!.Batches[0].kind);

        line.MainTexture = texture;
        Assert.Same(texture, line.Texture);
        line.Texture = null;
        line.Texture = texture;
        // Stepped without Mesh, so the new texture has to reach the draw list through its setter
        // alone.
        mScene.Step(1 / 60f);
        Assert.Equal(DrawBatchKind.Texture, UIDrawList.Current!.Batches[0].kind);
        Assert.Same(texture, UIDrawList.Current!.Batches[0].texture);
    }

    [Fact]
    public void A_line_under_a_mask_is_clipped_to_it()
    {
        var mask = mScene.Object("mask", new Vector2(50, 50));
        mask.AddComponent<RectMask2D>();
        var line = Make(4, new(-200, 0), new(200, 0));
        line.transform.SetParent(mask.transform, false);

        Mesh(line);

        var batch = UIDrawList.Current!.Batches[0];
        Assert.True(batch.clipped);
        // The mask is centred on the 1080 × 1920 screen at (540, 960), so its corner lies 25 below
        // that on each axis. The line is 400 long and reaches well past the 50-wide mask.
        Assert.Equal(new Rect(540 - 25, 960 - 25, 50, 50), batch.clipRect);
    }
}
