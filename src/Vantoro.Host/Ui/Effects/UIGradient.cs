using Vantoro.Engine;

namespace Vantoro.Host.Ui.Effects;

/// <summary>
/// Recolours the vertices of the graphic on its object with <see cref="gradient"/> across the mesh's height
/// (<see cref="Type.Vertical"/>) or width (<see cref="Type.Horizontal"/>), shifted back by <see cref="Offset"/>.
/// A mesh that is flat along the axis takes the gradient's start (shifted the same way).
/// </summary>
public class UIGradient : BaseMeshEffect
{
    public enum Type { Vertical = 0, Horizontal = 1 }

    public Type GradientType = Type.Vertical;
    public float Offset;
    public Gradient gradient = new();
    [NonSerialized] private readonly List<UIVertex> vertexList = new();

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!isActiveAndEnabled || vh.currentVertCount == 0 || gradient is null) return;
        vh.GetUIVertexStream(vertexList);
        if (vertexList.Count == 0) return;

        float low = Axis(vertexList[0]), high = low;
        for (int i = vertexList.Count - 1; i >= 1; i--)
        {
            float c = Axis(vertexList[i]);
            if (c > high) high = c;
            else if (c < low) low = c;
        }

        float span = high - low;
        var vertex = new UIVertex();
        for (int i = 0; i < vh.currentVertCount; i++)
        {
            vh.PopulateUIVertex(ref vertex, i);
            float t = (span > 0 ? (Axis(vertex) - low) / span : 0f) - Offset;
            vertex.color = To8Bit(gradient.Evaluate(t));
            vh.SetUIVertex(vertex, i);
        }
    }

    private float Axis(UIVertex v) => GradientType == Type.Horizontal ? v.position.X : v.position.Y;

    private static Color To8Bit(Color c) => new(Quantize(c.r), Quantize(c.g), Quantize(c.b), Quantize(c.a));

    private static float Quantize(float v) => MathF.Round(Math.Clamp(v, 0f, 1f) * 255f) / 255f;
}
