using System.Numerics;

namespace Vantoro.Engine;

/// <summary>
/// A graphic's mesh as last put in the draw list: its triangles' vertices in screen space with tint and alpha
/// applied, and their screen box. A frame that finds the same mesh, matrix and colour copies it as it is.
/// </summary>
internal sealed class DrawnMesh
{
    private UIVertex[] _vertices = [];
    private int _count;
    private bool _valid;
    private Matrix4x4 _matrix;
    private Color _tint;
    private float _alpha;

    /// <summary>The screen box of the vertices.</summary>
    public Rect Bounds { get; private set; }

    public ReadOnlySpan<UIVertex> Vertices => _vertices.AsSpan(0, _count);

    public void Invalidate() => _valid = false;

    /// <summary>Brings the vertices up to date for this placement and colour; false when they already were.</summary>
    public bool Update(List<UIVertex> mesh, List<int> indices, in Matrix4x4 m, Color tint, float alpha)
    {
        if (_valid && _matrix == m && _tint == tint && _alpha == alpha) return false;
        int n = indices.Count;
        if (_vertices.Length < n || _vertices.Length > 2 * n + 64) _vertices = new UIVertex[n];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int k = 0; k < n; k++)
        {
            var v = mesh[indices[k]];
            var c = v.color;
            var p = Vector3.Transform(v.position, m);
            _vertices[k] = new UIVertex(p, new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * alpha), v.uv0);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        _count = n;
        Bounds = n == 0 ? default : new Rect(x0, y0, x1 - x0, y1 - y0);
        _matrix = m;
        _tint = tint;
        _alpha = alpha;
        _valid = true;
        return true;
    }
}
