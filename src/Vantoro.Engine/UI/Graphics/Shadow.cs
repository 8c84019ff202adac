using System.Numerics;

namespace Vantoro.Engine;

/// <summary>
/// Draws a copy of the graphic's mesh behind it, moved by <see cref="effectDistance"/> (canvas units; the default
/// falls right and down) in <see cref="effectColor"/>. With <see cref="useGraphicAlpha"/> the copy's alpha follows
/// each vertex's own (so a fading text fades its shadow).
/// </summary>
public class Shadow : BaseMeshEffect
{
    private Color _effectColor = new(0f, 0f, 0f, 0.5f);
    private Vector2 _effectDistance = new(1f, -1f);
    private bool _useGraphicAlpha = true;
    [NonSerialized] private readonly List<UIVertex> _source = new();
    [NonSerialized] private readonly List<UIVertex> _output = new();

    [SerializeField]
    public Color effectColor { get => _effectColor; set { if (_effectColor == value) return; _effectColor = value; graphic?.SetVerticesDirty(); } }

    [SerializeField]
    public Vector2 effectDistance { get => _effectDistance; set { if (_effectDistance == value) return; _effectDistance = value; graphic?.SetVerticesDirty(); } }

    [SerializeField]
    public bool useGraphicAlpha { get => _useGraphicAlpha; set { if (_useGraphicAlpha == value) return; _useGraphicAlpha = value; graphic?.SetVerticesDirty(); } }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!isActiveAndEnabled) return;
        vh.GetUIVertexStream(_source);
        _output.Clear();
        AddCopies(_source, _output);
        _output.AddRange(_source);
        vh.Clear();
        vh.AddUIVertexTriangleStream(_output);
    }

    /// <summary>Adds the copies drawn behind the mesh (a triangle list) to <paramref name="output"/>.</summary>
    protected virtual void AddCopies(List<UIVertex> source, List<UIVertex> output) => AddCopy(source, output, _effectDistance);

    protected void AddCopy(List<UIVertex> source, List<UIVertex> output, Vector2 offset)
    {
        var c = _effectColor;
        foreach (var v in source)
        {
            float a = _useGraphicAlpha ? c.a * v.color.a : c.a;
            output.Add(new UIVertex(v.position + new Vector3(offset, 0), new Color(c.r, c.g, c.b, a), v.uv0));
        }
    }
}
