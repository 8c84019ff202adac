using System.Numerics;

namespace Vantoro.Engine;

/// <summary>A vertex of a UI mesh: position (graphic-local, or screen pixels in the draw list), colour and texture coordinate.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Color color;
    public Vector2 uv0;

    public UIVertex(Vector3 position, Color color, Vector2 uv0)
    {
        this.position = position;
        this.color = color;
        this.uv0 = uv0;
    }

    /// <summary>A white vertex at the origin.</summary>
    public static UIVertex simpleVert => new(Vector3.Zero, Color.white, Vector2.Zero);

    public override readonly string ToString() => $"({position.X}, {position.Y}) {color} uv ({uv0.X}, {uv0.Y})";
}
