using System.Runtime.InteropServices;
using StbImageSharp;
using StbImageWriteSharp;

namespace Vantoro.Engine;

/// <summary>
/// A texture with CPU-side RGBA32 pixels. Pixel (0, 0) is the bottom-left corner; raw data rows run bottom to top.
/// Pixel changes reach the GPU after <see cref="Apply"/>, which raises <see cref="Version"/> for the renderer to watch.
/// </summary>
public sealed class Texture2D : EngineObject
{
    private byte[] _pixels;

    /// <summary>Creates a transparent black texture.</summary>
    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} must be positive.");
        this.width = width;
        this.height = height;
        _pixels = new byte[width * height * 4];
    }

    private static Texture2D? s_White;

    /// <summary>
    /// The engine's shared opaque white texture (4×4), what graphics without a texture of their own sample.
    /// Drawn as an untextured batch; made again if someone destroys it.
    /// </summary>
    public static Texture2D whiteTexture
    {
        get
        {
            if (s_White is { IsDestroyed: false } white) return white;
            white = new Texture2D(4, 4) { name = "white" };
            Array.Fill(white._pixels, (byte)255);
            return s_White = white;
        }
    }

    public int width { get; private set; }
    public int height { get; private set; }

    /// <summary>Raised by <see cref="Apply"/> and by image loads; the renderer re-uploads when it differs from what it uploaded.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>Decodes PNG or JPG bytes into a new texture; logs and returns null when they are not a readable image.</summary>
    public static Texture2D? Decode(string name, byte[] data) => Decode(name, data.AsMemory());

    /// <summary>Decodes PNG or JPG bytes that may lie inside a larger buffer (a bundle file) without copying them out.</summary>
    public static Texture2D? Decode(string name, ReadOnlyMemory<byte> data)
    {
        var texture = new Texture2D(1, 1) { name = name };
        return texture.LoadImage(data) ? texture : null;
    }

    /// <summary>Replaces size and pixels with the decoded PNG or JPG image; false (texture unchanged, one log line) on failure.</summary>
    public bool LoadImage(byte[] data) => LoadImage(data.AsMemory());

    private bool LoadImage(ReadOnlyMemory<byte> data)
    {
        ImageResult image;
        try
        {
            using var stream = OpenRead(data);
            image = ImageResult.FromStream(stream, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            EngineLog.LogError($"Texture '{name}': cannot decode image ({e.Message}).");
            return false;
        }
        if (image is null || image.Width <= 0 || image.Height <= 0 || image.Data is null || image.Data.Length < image.Width * image.Height * 4)
        {
            EngineLog.LogError($"Texture '{name}': cannot decode image.");
            return false;
        }
        width = image.Width;
        height = image.Height;
        _pixels = FlipRows(image.Data, width, height);
        Apply();
        return true;
    }

    /// <summary>The texture as PNG bytes.</summary>
    public byte[] EncodeToPNG()
    {
        var topDown = FlipRows(_pixels, width, height);
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(topDown, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    public Color GetPixel(int x, int y)
    {
        int i = Index(Math.Clamp(x, 0, width - 1), Math.Clamp(y, 0, height - 1));
        return new Color(_pixels[i] / 255f, _pixels[i + 1] / 255f, _pixels[i + 2] / 255f, _pixels[i + 3] / 255f);
    }

    /// <summary>Sets one pixel; coordinates outside the texture are ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        Store(Index(x, y), color);
    }

    /// <summary>All pixels, row by row from the bottom.</summary>
    public Color[] GetPixels() => GetPixels(0, 0, width, height);

    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        CheckBlock(x, y, blockWidth, blockHeight);
        var result = new Color[blockWidth * blockHeight];
        for (int row = 0; row < blockHeight; row++)
            for (int col = 0; col < blockWidth; col++)
                result[row * blockWidth + col] = GetPixel(x + col, y + row);
        return result;
    }

    public void SetPixels(Color[] colors) => SetPixels(0, 0, width, height, colors);

    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors)
    {
        CheckBlock(x, y, blockWidth, blockHeight);
        if (colors.Length < blockWidth * blockHeight)
            throw new ArgumentException($"SetPixels needs {blockWidth * blockHeight} colours, got {colors.Length}.", nameof(colors));
        for (int row = 0; row < blockHeight; row++)
            for (int col = 0; col < blockWidth; col++)
                Store(Index(x + col, y + row), colors[row * blockWidth + col]);
    }

    /// <summary>The live RGBA32 buffer (bottom row first); call <see cref="Apply"/> after changing it.</summary>
    public byte[] GetRawTextureData() => _pixels;

    /// <summary>Replaces the pixels with RGBA32 data of this texture's size (bottom row first).</summary>
    public void LoadRawTextureData(byte[] data)
    {
        if (data.Length != width * height * 4)
            throw new ArgumentException($"Raw data of {data.Length} bytes does not fit a {width}x{height} RGBA32 texture.", nameof(data));
        _pixels = (byte[])data.Clone();
    }

    /// <summary>Marks the pixels for upload.</summary>
    public void Apply() => Version++;

    protected internal override void OnObjectDestroyed()
    {
        _pixels = [];
        width = height = 0;
    }

    private int Index(int x, int y) => (y * width + x) * 4;

    private void Store(int i, Color c)
    {
        _pixels[i] = ToByte(c.r);
        _pixels[i + 1] = ToByte(c.g);
        _pixels[i + 2] = ToByte(c.b);
        _pixels[i + 3] = ToByte(c.a);
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private void CheckBlock(int x, int y, int w, int h)
    {
        if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > width || y + h > height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Block {x},{y} {w}x{h} lies outside the {width}x{height} texture '{name}'.");
    }

    // The same stream the decoder makes for a whole array, over the bytes in place.
    private static MemoryStream OpenRead(ReadOnlyMemory<byte> data) =>
        MemoryMarshal.TryGetArray(data, out var segment)
            ? new MemoryStream(segment.Array!, segment.Offset, segment.Count, writable: false)
            : new MemoryStream(data.ToArray(), writable: false);

    private static byte[] FlipRows(byte[] source, int w, int h)
    {
        var result = new byte[w * h * 4];
        int stride = w * 4;
        for (int row = 0; row < h; row++)
            Buffer.BlockCopy(source, row * stride, result, (h - 1 - row) * stride, stride);
        return result;
    }
}
