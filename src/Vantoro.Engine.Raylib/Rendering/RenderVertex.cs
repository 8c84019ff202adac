using System.Numerics;

namespace Vantoro.Engine.Raylib;

/// <summary>A vertex as the renderer sends it: screen pixels (y up), texture coordinates (v = 0 at the texture's first row) and an RGBA colour.</summary>
public struct RenderVertex(Vector2 position, Vector2 uv, byte r, byte g, byte b, byte a)
{
    public Vector2 Position = position;
    public Vector2 UV = uv;
    public byte R = r, G = g, B = b, A = a;

    public RenderVertex(Vector2 position, Vector2 uv, Color color)
        : this(position, uv, ToByte(color.r), ToByte(color.g), ToByte(color.b), ToByte(color.a)) { }

    public static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
