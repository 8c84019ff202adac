/*
 * Both entry points read the screen into a raylib image held in native memory, copy what they need
 * into managed arrays and unload the image in a finally block. SavePng reports failure by logging
 * and returning false, while Capture throws when no window is open.
 */
using Raylib_cs;

namespace Vantoro.Engine.Raylib;

/// <summary>Reads back what the window drew this frame (call before the frame is presented).</summary>
public static unsafe class RaylibScreenshot
{
    /// <summary>Writes the current frame as a PNG (through a temporary file); false with one log line on failure.</summary>
    public static bool SavePng(string path)
    {
        if (!RL.IsWindowReady())
        {
            EngineLog.LogError($"Screenshot '{path}': no window is open.");
            return false;
        }
        byte[] png;
        var image = RL.LoadImageFromScreen();
        try
        {
            int size = 0;
            // The native side reads a C string, so the literal carries its own terminator.
            fixed (byte* type = ".png\0"u8)
            {
                byte* data = RL.ExportImageToMemory(image, (sbyte*)type, &size);
                if (data == null || size <= 0)
                {
                    EngineLog.LogError($"Screenshot '{path}': the frame could not be encoded.");
                    return false;
                }
                // Copied to managed memory first, because the encoded buffer is raylib's and is
                // freed on the next line.
                png = new ReadOnlySpan<byte>(data, size).ToArray();
                RL.MemFree(data);
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // The temporary sits beside the target, so the move stays in one directory and a
            // failed write leaves an earlier screenshot intact.
            var temp = full + ".tmp";
            File.WriteAllBytes(temp, png);
            File.Move(temp, full, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.LogError($"Screenshot '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>The current frame as a texture in engine orientation (pixel (0, 0) at the bottom left).</summary>
    public static Texture2D Capture()
    {
        if (!RL.IsWindowReady()) throw new InvalidOperationException("No window is open to capture.");
        var image = RL.LoadImageFromScreen();
        try
        {
            // Conversion replaces the image's data in place, so it must come before the span
            // below, which assumes four bytes per pixel.
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            int w = image.Width, h = image.Height, stride = w * 4;
            var source = new ReadOnlySpan<byte>(image.Data, stride * h);
            var pixels = new byte[stride * h];
            // Screen rows run top down, so they are reversed: with h = 3, row 0 lands at offset 2
            // * stride and row 2 at 0.
            for (int row = 0; row < h; row++) source.Slice(row * stride, stride).CopyTo(pixels.AsSpan((h - 1 - row) * stride));
            var texture = new Texture2D(w, h) { name = "Screenshot" };
            texture.LoadRawTextureData(pixels);
            return texture;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
