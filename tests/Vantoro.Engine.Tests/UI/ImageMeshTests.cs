/*
 * Checks the meshes that images and their effects build: filled, sliced and aspect-preserving
 * shapes, shadows and outlines, along with native sizes and the VertexHelper buffer. The mesh
 * tests create an image through MakeImage, change its properties, step the engine so that the mesh
 * is rebuilt, and then read MeshVertices. These positions are relative to the image's pivot and
 * not to the screen. For the fill modes FilledArea does all of this and hands the mesh to Area, so
 * the tests compare covered area and need not know how the triangles are cut.
 */
using System.Numerics;

namespace Vantoro.Engine.Tests.UI;

public class ImageMeshTests : UITest
{
    /// <summary>
    /// The step here builds the plain mesh first. Properties set on the returned image therefore
    /// need another step before they show in the mesh.
    /// </summary>
    private Image MakeImage(Vector2 size)
    {
        var image = Add<Image>("Image", Canvas.transform, Vector2.Zero, size);
        Engine.Step(1 / 60f);
        return image;
    }

    private float FilledArea(Vector2 size, Image.FillMethod method, int origin, float amount)
    {
        var image = MakeImage(size);
        image.type = Image.Type.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        Engine.Step(1 / 60f);
        return Area(image);
    }

    /// <summary>
    /// Adds up the triangles by half the cross product of two edges: (0,0), (100,0), (100,50) gives
    /// 100 * 50 / 2 = 2500. The absolute value makes winding irrelevant, but overlapping triangles
    /// count twice, so a fill that overlaps itself fails too. An empty mesh gives 0.
    /// </summary>
    private static float Area(Graphic g)
    {
        float area = 0f;
        var v = g.MeshVertices;
        var i = g.MeshIndices;
        for (int k = 0; k < i.Count; k += 3)
        {
            var a = v[i[k]].position; var b = v[i[k + 1]].position; var c = v[i[k + 2]].position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
        }
        return area;
    }

    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.5f)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.25f)]
    [InlineData(Image.FillMethod.Radial90, 0, 0.5f)]
    [InlineData(Image.FillMethod.Radial180, 2, 1f)]
    [InlineData(Image.FillMethod.Radial360, 0, 0.25f)]
    [InlineData(Image.FillMethod.Radial360, 3, 0.5f)]
    [InlineData(Image.FillMethod.Radial360, 1, 1f)]
    [InlineData(Image.FillMethod.Radial360, 0, 0f)]
    public void A_filled_square_covers_the_fill_amount_of_its_area(Image.FillMethod method, int origin, float amount)
    {
        // The full square is 100 * 100 = 10000, so a quarter fill must cover 2500. The case with
        // amount 0 expects no area at all.
        Near(10000f * amount, FilledArea(new Vector2(100, 100), method, origin, amount), 1f);
    }

    /// <summary>
    /// The angle is taken in the unit square and then stretched with the rectangle. An eighth of a
    /// turn therefore ends in a corner and covers a triangle of 70 by 40 from the centre: 140 * 80
    /// * 0.125 = 1400.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Radial90, 0, 0.5f)]
    [InlineData(Image.FillMethod.Radial90, 2, 0.5f)]
    [InlineData(Image.FillMethod.Radial180, 1, 0.5f)]
    [InlineData(Image.FillMethod.Radial360, 0, 0.125f)]
    [InlineData(Image.FillMethod.Radial360, 2, 0.375f)]
    public void A_radial_fill_of_a_wide_rectangle_sweeps_in_its_own_space(Image.FillMethod method, int origin, float amount)
    {
        // Each case stops on a diagonal of the 0..1 square, where the covered part equals the amount.
        Near(140f * 80f * amount, FilledArea(new Vector2(140, 80), method, origin, amount), 1f);
    }

    [Fact]
    public void A_horizontal_fill_from_the_right_keeps_the_right_part_of_the_texture()
    {
        var image = MakeImage(new Vector2(100, 40));
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Horizontal;
        image.fillOrigin = 1;
        image.fillAmount = 0.25f;
        Engine.Step(1 / 60f);
        var v = image.MeshVertices;
        // A quarter of 100 is 25, and it ends at the right edge x = 50. The texture is cut and not
        // squeezed, so u starts at 1 - 0.25 = 0.75.
        Assert.Equal(25f, v.Max(x => x.position.X) - v.Min(x => x.position.X));
        Assert.Equal(50f, v.Max(x => x.position.X));
        Assert.Equal(0.75f, v.Min(x => x.uv0.X));
    }

    /// <summary>
    /// Fill method and direction are left unset, so this also pins the defaults: a full-circle fill
    /// that runs clockwise.
    /// </summary>
    [Fact]
    public void A_clockwise_quarter_from_the_top_covers_the_top_right_quadrant()
    {
        var image = MakeImage(new Vector2(100, 100));
        image.type = Image.Type.Filled;
        image.fillOrigin = (int)Image.Origin360.Top;
        image.fillAmount = 0.25f;
        Engine.Step(1 / 60f);
        Assert.All(image.MeshVertices, v => Assert.True(v.position.X >= -0.01f && v.position.Y >= -0.01f, v.ToString()));
    }

    [Fact]
    public void Fill_amount_is_clamped()
    {
        var image = MakeImage(new Vector2(10, 10));
        image.fillAmount = 3f;
        Assert.Equal(1f, image.fillAmount);
        // Ordered comparisons with NaN are false, so a clamp made only of < and > would let it
        // through. The setter must turn it into 0.
        image.fillAmount = float.NaN;
        Assert.Equal(0f, image.fillAmount);
    }

    [Fact]
    public void A_sliced_sprite_keeps_its_borders_and_can_leave_out_the_centre()
    {
        var sprite = Sprite.Create(new Texture2D(30, 30), new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100f, new Vector4(10, 10, 10, 10));
        var image = MakeImage(new Vector2(200, 100));
        image.sprite = sprite;
        image.type = Image.Type.Sliced;
        Engine.Step(1 / 60f);
        // Nine patches of four vertices each. The mesh keeps shared corners and indices here,
        // unlike the draw list with six vertices per quad.
        Assert.Equal(36, image.MeshVertices.Count);
        // The left border stays 10 units wide however far the image is stretched: -100 + 10 = -90,
        // where the texture is at 10 / 30 of its width.
        Assert.Contains(image.MeshVertices, v => v.position.X == -90f && MathF.Abs(v.uv0.X - 1f / 3f) < 1e-5f);

        image.fillCenter = false;
        Engine.Step(1 / 60f);
        Assert.Equal(32, image.MeshVertices.Count);
        // Without the centre patch, eight patches remain. The hole is 200 - 20 by 100 - 20, which
        // leaves 20000 - 14400 = 5600.
        Near(20000f - 180f * 80f, Area(image), 0.5f);
    }

    [Fact]
    public void Native_size_is_the_sprite_size_at_100_pixels_per_unit()
    {
        var image = MakeImage(new Vector2(10, 10));
        image.sprite = Sprite.Create(new Texture2D(64, 32), new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f), 50f);
        image.SetNativeSize();
        // The sprite has 50 pixels per unit against the canvas's 100, so its size doubles: 64 *
        // 100 / 50 = 128.
        Assert.Equal(new Vector2(128, 64), image.rectTransform.sizeDelta);

        var raw = Add<RawImage>("Raw", Canvas.transform, Vector2.Zero, Vector2.One);
        raw.texture = new Texture2D(64, 32);
        raw.uvRect = new Rect(0, 0, 0.5f, 1);
        raw.SetNativeSize();
        // A raw image takes only the part of the texture its uvRect shows: 64 * 0.5 = 32 wide and
        // the full 32 high.
        Assert.Equal(new Vector2(32, 32), raw.rectTransform.sizeDelta);
    }

    [Fact]
    public void Vertex_helper_streams_and_refuses_bad_triangles()
    {
        var vh = new VertexHelper();
        vh.AddUIVertexQuad(new[] { UIVertex.simpleVert, UIVertex.simpleVert, UIVertex.simpleVert, UIVertex.simpleVert });
        var stream = new List<UIVertex>();
        vh.GetUIVertexStream(stream);
        // The quad holds four vertices and six indices; the stream writes out a vertex for every
        // index.
        Assert.Equal(6, stream.Count);
        vh.Clear();
        vh.AddUIVertexTriangleStream(stream);
        Assert.Equal(6, vh.currentVertCount);
        Assert.Equal(6, vh.currentIndexCount);
        // Six vertices make 0 to 5 the valid indices, so 6 is the first bad one. The single vertex
        // below fails because a stream must come in threes. Assert.Throws wants the exact
        // exception type, so the two are not interchangeable.
        Assert.Throws<ArgumentOutOfRangeException>(() => vh.AddTriangle(0, 1, 6));
        Assert.Throws<ArgumentException>(() => vh.AddUIVertexTriangleStream(new List<UIVertex> { UIVertex.simpleVert }));
    }

    /// <summary>
    /// The sprite's ratio is 0.5. In 200 by 100 the height is the limit, giving 50 by 100; in 40 by
    /// 100 the width is, giving 40 by 80. The spare room is shared out by the pivot, so the lower
    /// left corner is minus pivot times the drawn size: pivot 1 gives (-40, -80).
    /// </summary>
    [Theory]
    [InlineData(200f, 100f, 0.5f, 50f, 100f, -25f, -50f)]
    [InlineData(200f, 100f, 0f, 50f, 100f, 0f, 0f)]
    [InlineData(40f, 100f, 0.5f, 40f, 80f, -20f, -40f)]
    [InlineData(40f, 100f, 1f, 40f, 80f, -40f, -80f)]
    public void Preserve_aspect_fits_the_sprite_in_the_rectangle_by_the_pivot(float w, float h, float pivot, float drawnW, float drawnH, float x, float y)
    {
        // A sprite half as wide as it is tall; the rectangle's origin is its pivot.
        var image = MakeImage(new Vector2(w, h));
        image.rectTransform.pivot = new Vector2(pivot, pivot);
        image.sprite = Sprite.Create(new Texture2D(16, 32));
        image.preserveAspect = true;
        Engine.Step(1 / 60f);
        var v = image.MeshVertices;
        float x0 = v.Min(p => p.position.X), y0 = v.Min(p => p.position.Y);
        Near(drawnW, v.Max(p => p.position.X) - x0);
        Near(drawnH, v.Max(p => p.position.Y) - y0);
        Near(new Vector2(x, y), new Vector2(x0, y0));
    }

    [Fact]
    public void A_shadow_draws_a_moved_copy_behind_and_an_outline_four()
    {
        var image = MakeImage(new Vector2(100, 40));
        image.color = new Color(1f, 1f, 1f, 0.5f);
        var shadow = image.gameObject.AddComponent<Shadow>();
        shadow.effectDistance = new Vector2(3, -2);
        Engine.Step(1 / 60f);
        var v = image.MeshVertices;
        Assert.Equal(12, v.Count);
        // The first six vertices are the shadow, since what comes first is drawn behind. Its
        // corner is (-50 + 3, -20 - 2).
        Near(new Vector2(-47, -22), new Vector2(v.Take(6).Min(p => p.position.X), v.Take(6).Min(p => p.position.Y)));
        // The shadow's own alpha of 0.5 is multiplied by the image's 0.5.
        Assert.Equal(new Color(0, 0, 0, 0.25f), v[0].color);
        Assert.Equal(image.color, v[^1].color);

        // The shadow has to be gone before the next step, or its copies would add to those of the
        // outline.
        EngineObject.DestroyImmediate(shadow);
        var outline = image.gameObject.AddComponent<Outline>();
        outline.useGraphicAlpha = false;
        Engine.Step(1 / 60f);
        v = image.MeshVertices;
        // Four moved copies and the image itself, six vertices each. With useGraphicAlpha off the
        // copies keep alpha 0.5, and the default distance of 1 widens the bounds from -50 to -51
        // and from 20 to 21.
        Assert.Equal(30, v.Count);
        Assert.Equal(new Color(0, 0, 0, 0.5f), v[0].color);
        Near(-51f, v.Min(p => p.position.X));
        Near(21f, v.Max(p => p.position.Y));
    }
}
