/*
 * Checks that the shared white texture is one reusable object, and that the UI draw list treats a
 * graphic using it like one without a texture. Both tests run on the canvas built by the base
 * class, and the batching test needs one engine step before it reads the draw list.
 */
using System.Numerics;

namespace Vantoro.Engine.Tests.UI;

public class WhiteTextureTests : UITest
{
    private sealed class WhiteGraphic : Graphic
    {
        public override Texture2D? mainTexture => Texture2D.whiteTexture;
    }

    [Fact]
    public void The_white_texture_is_shared_opaque_white_and_made_again_after_a_destroy()
    {
        var white = Texture2D.whiteTexture;

        Assert.Same(white, Texture2D.whiteTexture);
        Assert.All(white.GetPixels(), p => Assert.Equal(Color.white, p));
        EngineObject.DestroyImmediate(white);
        var again = Texture2D.whiteTexture;
        Assert.NotSame(white, again);
        Assert.Equal(Color.white, again.GetPixel(1, 1));
    }

    [Fact]
    public void A_graphic_on_the_white_texture_joins_the_untextured_batch_of_plain_graphics()
    {
        Add<Image>("Plain", Canvas.transform, new Vector2(-100, 0), new Vector2(10, 10));
        Add<WhiteGraphic>("White", Canvas.transform, new Vector2(100, 0), new Vector2(10, 10));
        Engine.Step(1 / 60f);

        var list = UIDrawList.Current!;
        Assert.Equal(1, list.BatchCount);
        Assert.Equal(DrawBatchKind.Untextured, list.Batches[0].kind);
        Assert.Null(list.Batches[0].texture);
        // Both rectangles are in the single batch, 6 vertices each, so 2 × 6 = 12.
        Assert.Equal(12, list.Batches[0].vertexCount);
    }
}
