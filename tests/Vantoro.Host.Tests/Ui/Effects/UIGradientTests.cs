/*
 * Checks that UIGradient recolours the vertices of an Image by their position along one axis. Make
 * builds an image with the effect and steps the scene once so that the mesh exists, and At then
 * looks up the colour of one corner. The image starts out green and half transparent while the
 * gradient is opaque and has no green, so any leftover of the image's own colour shows in the
 * result.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Host.Ui.Effects;

namespace Vantoro.Host.Tests.Ui.Effects;

public sealed class UIGradientTests : IDisposable
{
    private readonly CanvasScene mScene = new();

    public void Dispose() => mScene.Dispose();

    private static Gradient RedToBlue()
    {
        var g = new Gradient();
        g.SetKeys([new(Color.red, 0), new(Color.blue, 1)], [new(1, 0), new(1, 1)]);
        return g;
    }

    /// <summary>A 100 × 40 image (x −50..50, y −20..20) with a gradient effect.</summary>
    private (Image Image, UIGradient Effect) Make(UIGradient.Type type, float offset)
    {
        var go = mScene.Object("shaded", new Vector2(100, 40));
        var image = go.AddComponent<Image>();
        image.color = new Color(0, 1, 0, 0.5f);
        var effect = go.AddComponent<UIGradient>();
        effect.GradientType = type;
        effect.Offset = offset;
        effect.gradient = RedToBlue();
        mScene.Step(1 / 60f);
        return (image, effect);
    }

    /// <summary>
    /// Single throws unless exactly one vertex lies at the point, so this works only for positions
    /// that no two vertices share.
    /// </summary>
    private static Color At(Image image, float x, float y) =>
        image.MeshVertices.Single(v => v.position.X == x && v.position.Y == y).color;

    /// <summary>
    /// The gradient is read at the vertex's position from 0 to 1 minus the offset, held to that
    /// range. With offset 0.5 the right edge reads 0.5, a blue of 128 / 255 after rounding to 8
    /// bits, and the left edge reads -0.5, held to 0.
    /// </summary>
    public static TheoryData<UIGradient.Type, float, float[]> Cases => new()
    {
        // type, offset, expected blue of the vertices at (x min, y min), (x max, y min), (x min, y max)
        { UIGradient.Type.Horizontal, 0f, [0, 1, 0] },
        { UIGradient.Type.Horizontal, 0.5f, [0, 128 / 255f, 0] },
        { UIGradient.Type.Horizontal, -0.5f, [128 / 255f, 1, 128 / 255f] },
        { UIGradient.Type.Vertical, 0f, [0, 0, 1] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_gradient_runs_across_the_graphics_vertices_on_its_axis(UIGradient.Type type, float offset, float[] blue)
    {
        var (image, _) = Make(type, offset);

        Assert.Equal(blue[0], At(image, -50, -20).b, 4);
        Assert.Equal(blue[1], At(image, 50, -20).b, 4);
        Assert.Equal(blue[2], At(image, -50, 20).b, 4);
        Assert.All(image.MeshVertices, v => Assert.Equal(1f, v.color.a));
        Assert.All(image.MeshVertices, v => Assert.Equal(0f, v.color.g));
    }

    [Fact]
    public void A_disabled_effect_leaves_the_graphics_colour_and_a_flat_mesh_takes_the_start()
    {
        var (image, effect) = Make(UIGradient.Type.Horizontal, 0);
        effect.enabled = false;
        // The mesh is rebuilt in a step, so a change to the effect or the size shows only after
        // one.
        mScene.Step(1 / 60f);
        Assert.All(image.MeshVertices, v => Assert.Equal(new Color(0, 1, 0, 0.5f), v.color));

        effect.enabled = true;
        // With no width all vertices share one x and there is no span to divide by; they take the
        // gradient's first colour.
        image.rectTransform.sizeDelta = new Vector2(0, 40);
        mScene.Step(1 / 60f);
        Assert.All(image.MeshVertices, v => Assert.Equal(Color.red, v.color));
    }
}
