/*
 * Checks what the UI draw list holds after a frame: the order of its segments and batches, vertex
 * colours and positions, clip rectangles, stencil levels and the number of meshes rebuilt. Each
 * test builds a small scene with the helpers inherited from UITest, runs Engine.Step so that the
 * list is assembled, and then reads UIDrawList.Current. A change to the scene shows up in the list
 * only after another step, so changes and steps alternate in the longer tests. Expected positions
 * are screen pixels with the canvas centre at (540, 960), and a plain quad counts as six vertices.
 */
using System.Numerics;

namespace Vantoro.Engine.Tests.UI;

public class DrawListTests : UITest
{
    /// <summary>
    /// Looked up again on every use, so a test reads whichever list is current after its latest
    /// step. The ! only silences the nullable warning; with no current list the member access would
    /// throw.
    /// </summary>
    private static UIDrawList List => UIDrawList.Current!;

    /// <summary>The x of the first vertex of each batch, to tell graphics apart by where they sit.</summary>
    private static float[] BatchXs()
    {
        var list = List;
        var xs = new float[list.BatchCount];
        // The first vertex of these quads lies on the left edge, so a 10-wide graphic at x -100
        // gives 540 - 100 - 5 = 435.
        for (int i = 0; i < xs.Length; i++) xs[i] = list.Vertices[list.Batches[i].firstVertex].position.X;
        return xs;
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_and_graphics_in_hierarchy_order()
    {
        // OnTop is created before the graphics of the order 0 canvas, so creation order alone
        // would put it first and fail the test.
        var top = MakeCanvas("Top", 5);
        var texture = new Texture2D(4, 4);
        // Different textures keep the graphics in separate batches so their order is visible.
        Add<RawImage>("OnTop", top.transform, new Vector2(-300, 0), new Vector2(10, 10)).texture = new Texture2D(2, 2);
        Add<RawImage>("First", Canvas.transform, new Vector2(-100, 0), new Vector2(10, 10)).texture = texture;
        Add<RawImage>("Second", Canvas.transform, new Vector2(100, 0), new Vector2(10, 10)).texture = new Texture2D(3, 3);
        var nested = Add<Image>("Nested", Canvas.transform, new Vector2(300, 0), new Vector2(10, 10));
        var nestedCanvas = nested.gameObject.AddComponent<Canvas>();
        // With overrideSorting the nested canvas is sorted by its own order among the root
        // canvases, not by its place under its parent.
        nestedCanvas.overrideSorting = true;
        nestedCanvas.sortingOrder = 10;
        Engine.Step(1 / 60f);

        // First and Second come from the canvas with order 0, in the order they were added; then
        // OnTop with order 5 and Nested with order 10. The values are left edges: 435, 635, 235
        // and 835.
        Assert.Equal(new[] { 540 - 100 - 5f, 540 + 100 - 5f, 540 - 300 - 5f, 540 + 300 - 5f }, BatchXs());
        Assert.Equal(3, List.SegmentCount);
        Assert.Equal(new[] { 0, 5, 10 }, List.Segments.ToArray().Select(s => s.sortingOrder));

        nestedCanvas.sortingOrder = -1;
        // Order -1 is below the parent's 0, so the nested graphic now comes before its own
        // parent's graphics.
        Engine.Step(1 / 60f);
        Assert.Equal(540 + 300 - 5f, BatchXs()[0]);
    }

    [Fact]
    public void Consecutive_graphics_with_the_same_texture_share_a_batch()
    {
        Add<Image>("A", Canvas.transform, new Vector2(-100, 0), new Vector2(10, 10));
        Add<Image>("B", Canvas.transform, new Vector2(100, 0), new Vector2(10, 10));
        Engine.Step(1 / 60f);
        Assert.Equal(1, List.BatchCount);
        // Two quads of six vertices in one batch. Neither image has a sprite, which is why the
        // kind is Untextured.
        Assert.Equal(12, List.Batches[0].vertexCount);
        Assert.Equal(DrawBatchKind.Untextured, List.Batches[0].kind);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_the_colours_below_it()
    {
        var outer = Rect("Outer", Canvas.transform, Vector2.Zero, new Vector2(100, 100)).gameObject.AddComponent<CanvasGroup>();
        outer.alpha = 0.5f;
        var inner = Rect("Inner", outer.transform, Vector2.Zero, new Vector2(100, 100)).gameObject.AddComponent<CanvasGroup>();
        inner.alpha = 0.5f;
        var image = Add<Image>("Image", inner.transform, Vector2.Zero, new Vector2(10, 10));
        image.color = new Color(1, 0, 0, 0.8f);
        Engine.Step(1 / 60f);
        // The image's own alpha times both groups: 0.8 * 0.5 * 0.5 = 0.2. Red stays 1, so the
        // groups scale alpha only.
        Near(0.2f, List.Vertices[0].color.a, 1e-5f);
        Assert.Equal(1f, List.Vertices[0].color.r);

        inner.ignoreParentGroups = true;
        Engine.Step(1 / 60f);
        // The outer group drops out, which leaves 0.8 * 0.5 = 0.4. The zero rebuilds below show
        // that group alpha is applied while the list is filled and is not stored in the mesh.
        Near(0.4f, List.Vertices[0].color.a, 1e-5f);
        Assert.Equal(0, List.MeshRebuilds);

        outer.alpha = 0f;
        // The inner group has to listen to its parent again, or the outer alpha of 0 would not
        // reach the image. A fully transparent graphic sends no vertices at all.
        inner.ignoreParentGroups = false;
        Engine.Step(1 / 60f);
        Assert.Equal(0, List.VertexCount);
    }

    [Fact]
    public void Masks_give_their_children_a_clip_rectangle()
    {
        var view = Rect("View", Canvas.transform, Vector2.Zero, new Vector2(200, 100));
        view.gameObject.AddComponent<RectMask2D>();
        Add<Image>("Item", view, Vector2.Zero, new Vector2(400, 10));
        Engine.Step(1 / 60f);
        var batch = List.Batches[0];
        Assert.True(batch.clipped);
        // The rectangle is the view's and not the 400-wide item's: the lower left corner is 540 -
        // 100 = 440 and 960 - 50 = 910, with the view's size of 200 by 100.
        Assert.Equal(new Rect(440, 910, 200, 100), batch.clipRect);
    }

    [Fact]
    public void Only_dirty_graphics_rebuild_their_mesh()
    {
        var a = Add<Image>("A", Canvas.transform, new Vector2(-100, 0), new Vector2(10, 10));
        var b = Add<Text>("B", Canvas.transform, new Vector2(100, 0), new Vector2(100, 20));
        b.text = "hi";
        Engine.Step(1 / 60f);
        // MeshRebuilds counts the rebuilds of the latest step only, as the 0 after the next,
        // unchanged step shows; RebuildCount on a graphic keeps adding up over its life.
        Assert.Equal(2, List.MeshRebuilds);

        Engine.Step(1 / 60f);
        Assert.Equal(0, List.MeshRebuilds);

        // A move changes where the vertices land on the screen but not the mesh, so the list must
        // place the cached mesh again: 540 - 100 + 7 - 5 = 442 without a rebuild.
        a.transform.localPosition += new Vector3(7, 0, 0);
        Engine.Step(1 / 60f);
        Assert.Equal(0, List.MeshRebuilds);
        Assert.Equal(540 - 100 + 7 - 5f, List.Vertices[0].position.X);

        b.color = Color.red;
        Engine.Step(1 / 60f);
        Assert.Equal(1, List.MeshRebuilds);
        // Only the recoloured text was rebuilt: a still has the one build of the first step, b has
        // that one and this one.
        Assert.Equal(1, a.RebuildCount);
        Assert.Equal(2, b.RebuildCount);

        // Unlike a move, a new size changes the mesh's own corners, so this one does need a
        // rebuild.
        a.rectTransform.sizeDelta = new Vector2(20, 20);
        Engine.Step(1 / 60f);
        Assert.Equal(1, List.MeshRebuilds);
        Assert.Equal(2, a.RebuildCount);
    }

    [Fact]
    public void A_failing_mesh_builder_is_logged_and_draws_nothing()
    {
        Add<BrokenGraphic>("Broken", Canvas.transform, Vector2.Zero, new Vector2(10, 10));
        Engine.Step(1 / 60f);
        // The exception must not leave Engine.Step; it ends up in the log under the type name of
        // the graphic, and the graphic adds no vertices.
        Assert.True(Log.Contains(LogLevel.Error, "BrokenGraphic"));
        Assert.Equal(0, List.VertexCount);
    }

    [Fact]
    public void Mesh_effects_rewrite_the_vertices()
    {
        var image = Add<Image>("Image", Canvas.transform, Vector2.Zero, new Vector2(10, 10));
        image.gameObject.AddComponent<PaintBlue>();
        Engine.Step(1 / 60f);
        Assert.All(List.Vertices.ToArray(), v => Assert.Equal(Color.blue, v.color));
    }

    [Fact]
    public void World_sprites_draw_before_the_canvases_through_the_camera()
    {
        var cameraObject = new GameObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = 9.6f; // 100 pixels per unit on a 1920-pixel-high screen
        var sprite = Sprite.Create(new Texture2D(100, 50));
        var go = new GameObject("Sprite");
        go.transform.position = new Vector3(1, 2, 0);
        go.AddComponent<SpriteRenderer>().sprite = sprite;
        Add<Image>("Image", Canvas.transform, Vector2.Zero, new Vector2(10, 10));
        Engine.Step(1 / 60f);

        // World sprites belong to no canvas, so their segment has a null canvas and comes ahead of
        // the canvas segments.
        Assert.Null(List.Segments[0].canvas);
        Assert.Equal(sprite.texture, List.Batches[0].texture);
        var bl = List.Vertices[0].position;
        // At 100 pixels per unit the position (1, 2) lies 100 right of and 200 above the screen
        // centre. Half the 100 by 50 sprite comes off for the lower left corner, which gives (590,
        // 1135).
        Near(new Vector2(540 + 100 - 50, 960 + 200 - 25), new Vector2(bl.X, bl.Y));
        Assert.Equal(Canvas, List.Segments[1].canvas);

        // Going to the screen and back must return the same point, so the two conversions have to
        // be exact inverses of each other.
        var world = camera.ScreenToWorldPoint(camera.WorldToScreenPoint(new Vector3(3, -4, 0)));
        Near(new Vector2(3, -4), new Vector2(world.X, world.Y), 1e-4f);
    }

    /// <summary>
    /// Throws whenever its mesh is built, to stand for a faulty graphic in user code.
    /// </summary>
    private sealed class BrokenGraphic : Graphic
    {
        protected override void OnPopulateMesh(VertexHelper vh) => throw new InvalidOperationException("no mesh");
    }

    /// <summary>
    /// Recolours the finished mesh in place: each vertex is copied out, changed and written back at
    /// the same index, so the count, positions and triangles stay as they were.
    /// </summary>
    private sealed class PaintBlue : BaseMeshEffect
    {
        public override void ModifyMesh(VertexHelper vh)
        {
            var v = new UIVertex();
            for (int i = 0; i < vh.currentVertCount; i++)
            {
                vh.PopulateUIVertex(ref v, i);
                v.color = Color.blue;
                vh.SetUIVertex(v, i);
            }
        }
    }

    /// <summary>
    /// Builds a 200 by 200 clipped viewport over a column of rows 20 units high, so ten rows fit
    /// exactly. rowY gives the y of a row measured from the top of the content; without it, row i
    /// sits at -20 * i. One step has already run on return, so the rebuild counts include that
    /// first frame.
    /// </summary>
    private RectTransform MakeList(int rows, out List<Image> images, Func<int, float>? rowY = null)
    {
        var viewport = Rect("Viewport", Canvas.transform, Vector2.Zero, new Vector2(200, 200));
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = Rect("Content", viewport, Vector2.Zero, new Vector2(200, rows * 20));
        // Anchors and pivot move to the top centre before the position is set, because
        // anchoredPosition is measured between them. At zero the content's top edge then meets the
        // viewport's top.
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0.5f, 1f);
        content.anchoredPosition = Vector2.Zero;
        images = new List<Image>();
        for (int i = 0; i < rows; i++)
        {
            var row = Rect($"Row {i}", content, Vector2.Zero, new Vector2(180, 20));
            row.anchorMin = row.anchorMax = row.pivot = new Vector2(0.5f, 1f);
            row.anchoredPosition = new Vector2(0, rowY?.Invoke(i) ?? -20f * i);
            images.Add(row.gameObject.AddComponent<Image>());
        }
        Engine.Step(1 / 60f);
        return content;
    }

    [Fact]
    public void Rows_of_a_long_clipped_list_outside_the_clip_send_nothing_and_never_build()
    {
        var content = MakeList(1000, out var images);
        Assert.Equal(10 * 6, List.VertexCount);
        // Row 500 starts 10000 units down, far outside the window, so its mesh was never built.
        Assert.Equal(0, images[500].RebuildCount);

        // Moving the content up by 30 shows the stretch from 30 to 230 below its top. Rows 1 and
        // 11 are cut by the edges but still count, so rows 1 to 11 make eleven quads.
        content.anchoredPosition = new Vector2(0, 30);
        Engine.Step(1 / 60f);
        Assert.Equal(11 * 6, List.VertexCount);
        Assert.Equal(540 - 90f, List.Vertices[0].position.X);

        // A row moved into view shows at once.
        images[700].rectTransform.anchoredPosition = new Vector2(0, -60);
        Engine.Step(1 / 60f);
        // Row 700 now spans 60 to 80 below the top, inside the window, and joins the eleven. This
        // is its first build, although its index is far from its neighbours on the screen.
        Assert.Equal(12 * 6, List.VertexCount);
        Assert.Equal(1, images[700].RebuildCount);
    }

    [Fact]
    public void Rows_in_no_order_are_clipped_one_by_one()
    {
        // Rows placed out of order along the list: every thirtieth row is inside the 200-unit window.
        MakeList(300, out var images, i => i % 30 == 0 ? -20f * (i / 30) : -400f - 20f * i);
        // Rows 0, 30 and so on to 270 fill y 0 to -180, ten in all; the others start at -420 or
        // lower. A search that took the rows as sorted by position would miss some of these.
        Assert.Equal(10 * 6, List.VertexCount);
        Assert.True(images[30].RebuildCount == 1 && images[31].RebuildCount == 0);
    }

    [Fact]
    public void A_raw_image_repeats_its_texture_only_where_the_uv_rectangle_leaves_it()
    {
        var raw = Add<RawImage>("Raw", Canvas.transform, Vector2.Zero, new Vector2(90, 60));
        raw.texture = new Texture2D(4, 4);
        Engine.Step(1 / 60f);
        Assert.Equal(DrawBatchKind.Texture, List.Batches[0].kind);

        raw.uvRect = new Rect(0, 0, 3, 2);
        Engine.Step(1 / 60f);
        Assert.Equal(DrawBatchKind.TiledTexture, List.Batches[0].kind);
        // Vector2.Max works on each component, so the fold gives the upper corner of the uv range.
        // The coordinates run on past 1 and are not wrapped.
        Assert.Equal(new Vector2(3, 2), List.Vertices.ToArray().Select(v => v.uv0).Aggregate(Vector2.Max));
    }

    [Fact]
    public void A_mask_draws_its_shape_into_the_stencil_around_its_subtree_and_nested_masks_go_one_level_deeper()
    {
        var outer = Add<Image>("Outer", Canvas.transform, Vector2.Zero, new Vector2(100, 100));
        outer.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        // The outer shape spans x -50 to 50 around the centre and the inner one -10 to 90, so they
        // overlap from -10 to 50. The 300-wide content covers all of that, and only the masks
        // limit it.
        var inner = Add<Image>("Inner", outer.transform, new Vector2(40, 0), new Vector2(100, 100));
        inner.gameObject.AddComponent<Mask>();
        var content = Add<RawImage>("Content", inner.transform, Vector2.Zero, new Vector2(300, 300));
        content.texture = new Texture2D(2, 2);
        Engine.Step(1 / 60f);

        // Dividing by six turns vertices into quads. A Push carries the level it opens and a Pop
        // the level it closes, so pops must mirror the pushes: 1, 2, then 2, 1.
        var steps = List.Batches.ToArray().Select(b => (b.kind, b.stencil, b.maskStep, b.vertexCount / 6)).ToArray();
        Assert.Equal(new[]
        {
            (DrawBatchKind.Untextured, 1, DrawMaskStep.Push, 1),  // the hidden outer shape still masks
            (DrawBatchKind.Untextured, 1, DrawMaskStep.None, 1),  // the inner graphic, inside the outer shape
            (DrawBatchKind.Untextured, 2, DrawMaskStep.Push, 1),
            (DrawBatchKind.Texture, 2, DrawMaskStep.None, 1),
            (DrawBatchKind.Untextured, 2, DrawMaskStep.Pop, 1),
            (DrawBatchKind.Untextured, 1, DrawMaskStep.Pop, 1),
        }, steps);

        // Rays reach the content only inside both masks.
        var hits = new List<RaycastResult>();
        // The offset 45 lies inside both masks, -20 only in the outer one and 70 only in the inner
        // one. The same list serves all three calls, so the later checks also need RaycastAll to
        // drop the earlier hits.
        EventSystem.current.RaycastAll(Center + new Vector2(45, 0), hits);
        Assert.Contains(hits, h => h.gameObject == content.gameObject);
        EventSystem.current.RaycastAll(Center + new Vector2(-20, 0), hits);
        Assert.DoesNotContain(hits, h => h.gameObject == content.gameObject);
        EventSystem.current.RaycastAll(Center + new Vector2(70, 0), hits);
        Assert.DoesNotContain(hits, h => h.gameObject == content.gameObject);
    }
}
