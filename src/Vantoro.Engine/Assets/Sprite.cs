using System.Numerics;

namespace Vantoro.Engine;

/// <summary>A rectangle of a texture drawn as an image, with a pivot, a pixels-per-unit scale and 9-slice borders.</summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture2D texture, Rect rect, Vector2 normalizedPivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.normalizedPivot = normalizedPivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    /// <summary>Makes a sprite over <paramref name="rect"/> (pixels, origin bottom-left) of <paramref name="texture"/>; the pivot is normalised (0.5, 0.5 = centre).</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.width <= 0 || rect.height <= 0 || rect.x < 0 || rect.y < 0 || rect.xMax > texture.width || rect.yMax > texture.height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite rectangle {rect} lies outside the {texture.width}x{texture.height} texture '{texture.name}'.");
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border) { name = texture.name };
    }

    /// <summary>A sprite showing the whole texture, pivot at the centre.</summary>
    public static Sprite Create(Texture2D texture) => Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));

    public Texture2D texture { get; }

    /// <summary>The sprite's rectangle in the texture, in pixels.</summary>
    public Rect rect { get; }

    /// <summary>The pivot in 0..1 of the rectangle.</summary>
    public Vector2 normalizedPivot { get; }

    /// <summary>The pivot in pixels from the rectangle's bottom-left corner.</summary>
    public Vector2 pivot => new(normalizedPivot.X * rect.width, normalizedPivot.Y * rect.height);

    public float pixelsPerUnit { get; }

    /// <summary>9-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }

    /// <summary>The size the sprite shows at one screen pixel per texture pixel.</summary>
    public Vector2 nativeSize => new(rect.width, rect.height);

    /// <summary>Texture coordinates (0..1) of the rectangle: x min, y min, x max, y max.</summary>
    public Vector4 uv => new(rect.xMin / texture.width, rect.yMin / texture.height, rect.xMax / texture.width, rect.yMax / texture.height);
}
