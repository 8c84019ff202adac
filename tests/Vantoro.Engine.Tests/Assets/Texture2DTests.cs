/*
 * Checks the pixel layout of textures, their PNG encoding and decoding, the version counter and
 * the geometry of sprites. Rows are counted from the bottom throughout, in single pixels, blocks
 * and raw data alike. Bad image bytes are reported by a null or false result and a log line, while
 * rectangles outside the texture throw.
 */
namespace Vantoro.Engine.Tests.Assets;

public class Texture2DTests : EngineTest
{
    [Fact]
    public void PixelsRoundTripThroughPngWithOriginBottomLeft()
    {
        var texture = new Texture2D(3, 2) { name = "t" };
        // Red and blue sit in opposite corners, so a flip along either axis on the way through the
        // PNG would show.
        texture.SetPixel(0, 0, Color.red);
        texture.SetPixel(2, 1, Color.blue);
        texture.Apply();

        var decoded = Texture2D.Decode("copy", texture.EncodeToPNG());

        Assert.NotNull(decoded);
        Assert.Equal((3, 2), (decoded.width, decoded.height));
        Assert.Equal(Color.red, decoded.GetPixel(0, 0));
        Assert.Equal(Color.blue, decoded.GetPixel(2, 1));
        Assert.Equal(Color.clear, decoded.GetPixel(1, 0));
        // Raw data starts with the bottom row.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, decoded.GetRawTextureData()[..4]);
    }

    [Fact]
    public void ApplyAndLoadsRaiseTheVersion()
    {
        var texture = new Texture2D(1, 1);
        int v0 = texture.Version;
        texture.SetPixels([Color.green]);
        // Writing pixels alone leaves the version as it was; Apply is what raises it, by one.
        Assert.Equal(v0, texture.Version);
        texture.Apply();
        Assert.Equal(v0 + 1, texture.Version);
        Assert.True(texture.LoadImage(new Texture2D(2, 2).EncodeToPNG()));
        Assert.True(texture.Version > v0 + 1);
        Assert.Equal(2, texture.width);
    }

    [Fact]
    public void BlocksOfPixelsAreReadAndWrittenRowByRowFromTheBottom()
    {
        var texture = new Texture2D(4, 4);
        // Fills the block from its lower left: red (1, 1), green (2, 1), blue (1, 2), white (2,
        // 2). The block at (3, 3) below would need column 4 of 0 to 3, and throws instead of being
        // cut.
        texture.SetPixels(1, 1, 2, 2, [Color.red, Color.green, Color.blue, Color.white]);

        Assert.Equal(Color.green, texture.GetPixel(2, 1));
        Assert.Equal(Color.blue, texture.GetPixel(1, 2));
        Assert.Equal([Color.red, Color.green, Color.blue, Color.white], texture.GetPixels(1, 1, 2, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.GetPixels(3, 3, 2, 2));
    }

    [Fact]
    public void UndecodableBytesGiveNullAndALogLineAndLeaveALoadedTextureUnchanged()
    {
        // Starts with the first four bytes of the PNG signature, so the data looks like a PNG at
        // first and still has to be refused.
        Assert.Null(Texture2D.Decode("junk", [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]));
        var texture = new Texture2D(2, 3) { name = "kept" };

        Assert.False(texture.LoadImage([1, 2, 3, 4]));
        Assert.Equal((2, 3), (texture.width, texture.height));
        Assert.True(Log.Contains(LogLevel.Error, "Texture 'junk'"));
        Assert.True(Log.Contains(LogLevel.Error, "Texture 'kept'"));
    }

    [Fact]
    public void SpriteCoversARectangleWithPivotInPixels()
    {
        var texture = new Texture2D(8, 4);
        // The pivot is given as a fraction and kept in pixels: (0.5, 0) of 4 by 4 is (2, 0).
        // Columns 2 to 6 of 8 give u from 0.25 to 0.75, and the full height gives v from 0 to 1.
        var sprite = Sprite.Create(texture, new Rect(2, 0, 4, 4), new System.Numerics.Vector2(0.5f, 0f), 50f);

        Assert.Equal(new System.Numerics.Vector2(2, 0), sprite.pivot);
        Assert.Equal(new System.Numerics.Vector2(4, 4), sprite.nativeSize);
        Assert.Equal(new System.Numerics.Vector4(0.25f, 0f, 0.75f, 1f), sprite.uv);
        // 6 + 4 = 10 passes the width of 8.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(texture, new Rect(6, 0, 4, 4), default));
    }
}
