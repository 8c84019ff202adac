using System.Numerics;

namespace Vantoro.Engine;

/// <summary>Draws a sprite in the world: its pixels at the sprite's pixels per unit around its pivot, tinted by <see cref="color"/>, mirrored by the flips.</summary>
public sealed class SpriteRenderer : Renderer
{
    [SerializeField] public Sprite? sprite { get; set; }
    [SerializeField] public Color color { get; set; } = Color.white;
    [SerializeField] public bool flipX { get; set; }
    [SerializeField] public bool flipY { get; set; }

    /// <summary>World-space size of the sprite at scale one, or zero without a sprite.</summary>
    public Vector2 size => sprite is { IsDestroyed: false } s ? s.nativeSize / s.pixelsPerUnit : Vector2.Zero;

    internal void AddTo(UIDrawList dl, Camera camera)
    {
        var s = sprite!;
        float ppu = s.pixelsPerUnit;
        var min = -s.pivot / ppu;
        var max = min + s.nativeSize / ppu;
        if (flipX) (min.X, max.X) = (-max.X, -min.X);
        if (flipY) (min.Y, max.Y) = (-max.Y, -min.Y);
        var uv = s.uv;
        float u0 = flipX ? uv.Z : uv.X, u1 = flipX ? uv.X : uv.Z;
        float v0 = flipY ? uv.W : uv.Y, v1 = flipY ? uv.Y : uv.W;
        var m = transform.localToWorldMatrix;
        var bl = camera.WorldToScreenPoint(Vector3.Transform(new Vector3(min.X, min.Y, 0), m));
        var tl = camera.WorldToScreenPoint(Vector3.Transform(new Vector3(min.X, max.Y, 0), m));
        var tr = camera.WorldToScreenPoint(Vector3.Transform(new Vector3(max.X, max.Y, 0), m));
        var br = camera.WorldToScreenPoint(Vector3.Transform(new Vector3(max.X, min.Y, 0), m));
        dl.UseBatch(DrawBatchKind.Texture, s.texture, null, 0, false, default);
        var c = color;
        dl.Add(bl, c, new Vector2(u0, v0)); dl.Add(tl, c, new Vector2(u0, v1)); dl.Add(tr, c, new Vector2(u1, v1));
        dl.Add(tr, c, new Vector2(u1, v1)); dl.Add(br, c, new Vector2(u1, v0)); dl.Add(bl, c, new Vector2(u0, v0));
    }
}
