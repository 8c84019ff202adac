using System.Numerics;

namespace Vantoro.Engine;

/// <summary>Builds a graphic's mesh: a vertex list and a triangle index list. Mesh effects read and rewrite it.</summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> _vertices = new();
    private readonly List<int> _indices = new();

    public int currentVertCount => _vertices.Count;
    public int currentIndexCount => _indices.Count;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    public void AddVert(Vector3 position, Color color, Vector2 uv0) => _vertices.Add(new UIVertex(position, color, uv0));

    public void AddVert(UIVertex vertex) => _vertices.Add(vertex);

    /// <summary>Adds a triangle of three vertices already added.</summary>
    public void AddTriangle(int idx0, int idx1, int idx2)
    {
        int n = _vertices.Count;
        if ((uint)idx0 >= (uint)n || (uint)idx1 >= (uint)n || (uint)idx2 >= (uint)n)
            throw new ArgumentOutOfRangeException(nameof(idx0), $"Triangle ({idx0}, {idx1}, {idx2}) refers past the {n} vertices added.");
        _indices.Add(idx0);
        _indices.Add(idx1);
        _indices.Add(idx2);
    }

    /// <summary>Adds four vertices (in order around the quad) and the two triangles that fill them.</summary>
    public void AddUIVertexQuad(UIVertex[] verts)
    {
        if (verts is null || verts.Length < 4) throw new ArgumentException("A quad needs four vertices.", nameof(verts));
        int start = _vertices.Count;
        for (int i = 0; i < 4; i++) _vertices.Add(verts[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Adds vertices with triangle indices relative to the first of them.</summary>
    public void AddUIVertexStream(List<UIVertex> verts, List<int> indices)
    {
        ArgumentNullException.ThrowIfNull(verts);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Count % 3 != 0) throw new ArgumentException($"{indices.Count} indices do not make whole triangles.", nameof(indices));
        int start = _vertices.Count;
        _vertices.AddRange(verts);
        for (int i = 0; i < indices.Count; i += 3) AddTriangle(start + indices[i], start + indices[i + 1], start + indices[i + 2]);
    }

    /// <summary>Adds a triangle list: every three vertices make one triangle.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> verts)
    {
        ArgumentNullException.ThrowIfNull(verts);
        if (verts.Count % 3 != 0) throw new ArgumentException($"{verts.Count} vertices do not make whole triangles.", nameof(verts));
        int start = _vertices.Count;
        _vertices.AddRange(verts);
        for (int i = 0; i < verts.Count; i++) _indices.Add(start + i);
    }

    /// <summary>Fills <paramref name="stream"/> (cleared first) with the mesh as a triangle list, three vertices per triangle.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Clear();
        for (int i = 0; i < _indices.Count; i++) stream.Add(_vertices[_indices[i]]);
    }

    public void PopulateUIVertex(ref UIVertex vertex, int i)
    {
        CheckIndex(i);
        vertex = _vertices[i];
    }

    public void SetUIVertex(UIVertex vertex, int i)
    {
        CheckIndex(i);
        _vertices[i] = vertex;
    }

    private void CheckIndex(int i)
    {
        if ((uint)i >= (uint)_vertices.Count) throw new ArgumentOutOfRangeException(nameof(i), $"Vertex {i} does not exist ({_vertices.Count} vertices).");
    }

    internal void CopyTo(List<UIVertex> vertices, List<int> indices)
    {
        vertices.Clear();
        vertices.AddRange(_vertices);
        indices.Clear();
        indices.AddRange(_indices);
    }

    /// <summary>Adds an axis-aligned quad from <paramref name="min"/> to <paramref name="max"/> with texture coordinates from uvMin to uvMax.</summary>
    internal void AddRect(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        int start = _vertices.Count;
        _vertices.Add(new UIVertex(new Vector3(min.X, min.Y, 0), color, uvMin));
        _vertices.Add(new UIVertex(new Vector3(min.X, max.Y, 0), color, new Vector2(uvMin.X, uvMax.Y)));
        _vertices.Add(new UIVertex(new Vector3(max.X, max.Y, 0), color, uvMax));
        _vertices.Add(new UIVertex(new Vector3(max.X, min.Y, 0), color, new Vector2(uvMax.X, uvMin.Y)));
        _indices.Add(start); _indices.Add(start + 1); _indices.Add(start + 2);
        _indices.Add(start + 2); _indices.Add(start + 3); _indices.Add(start);
    }
}
