using System.Numerics;

namespace Vantoro.Engine;

/// <summary>
/// What the renderer draws each frame, in order, in one pass: the world sprites first, then every canvas group by
/// sorting order. All vertices are in screen pixels with the origin at the bottom-left and y up (flip y for a
/// top-left backend), colours are straight (not premultiplied) alpha, triangles have mixed winding (draw without
/// face culling). Rebuilt by the UI's render hook (<see cref="FramePhase.Render"/>, order 0); a renderer reads it
/// from a later render hook or at frame end. Arrays are reused between frames: copy what must outlive the frame.
/// </summary>
public sealed class UIDrawList
{
    private UIVertex[] _vertices = new UIVertex[1024];
    private DrawBatch[] _batches = new DrawBatch[64];
    private DrawSegment[] _segments = new DrawSegment[8];
    private int _segmentStart = -1;

    /// <summary>The draw list of the current engine, or null before any UI exists.</summary>
    public static UIDrawList? Current => UISystem.Current?.drawList;

    public int VertexCount { get; private set; }
    public int BatchCount { get; private set; }
    public int SegmentCount { get; private set; }

    public ReadOnlySpan<UIVertex> Vertices => _vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<DrawBatch> Batches => _batches.AsSpan(0, BatchCount);
    public ReadOnlySpan<DrawSegment> Segments => _segments.AsSpan(0, SegmentCount);

    /// <summary>Graphics whose mesh was rebuilt while building this list.</summary>
    public int MeshRebuilds { get; internal set; }

    /// <summary>Graphics whose kept mesh changed in place (new texture coordinates) and was patched into the last frame's list.</summary>
    public int MeshPatches { get; private set; }

    /// <summary>The frame that built this list.</summary>
    public int Frame { get; private set; }

    internal void Begin(int frame)
    {
        VertexCount = BatchCount = SegmentCount = 0;
        MeshRebuilds = MeshPatches = 0;
        Frame = frame;
        _segmentStart = -1;
    }

    /// <summary>Keeps the list of the last frame for this one.</summary>
    internal void Keep(int frame, int rebuilds, int patches)
    {
        Frame = frame;
        MeshRebuilds = rebuilds;
        MeshPatches = patches;
    }

    /// <summary>Puts <paramref name="vertices"/> in place of the <paramref name="count"/> at <paramref name="first"/>, inside batch <paramref name="batch"/>; what follows moves.</summary>
    internal void Replace(int batch, int first, int count, ReadOnlySpan<UIVertex> vertices)
    {
        int delta = vertices.Length - count;
        if (delta != 0)
        {
            if (VertexCount + delta > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, VertexCount + delta));
            Array.Copy(_vertices, first + count, _vertices, first + vertices.Length, VertexCount - first - count);
            VertexCount += delta;
            ref var b = ref _batches[batch];
            b = b with { vertexCount = b.vertexCount + delta };
            for (int i = batch + 1; i < BatchCount; i++)
                _batches[i] = _batches[i] with { firstVertex = _batches[i].firstVertex + delta };
        }
        vertices.CopyTo(_vertices.AsSpan(first));
    }

    internal void BeginSegment(Canvas? canvas, int sortingOrder)
    {
        EndSegment();
        _segmentStart = BatchCount;
        if (SegmentCount == _segments.Length) Array.Resize(ref _segments, _segments.Length * 2);
        _segments[SegmentCount] = new DrawSegment(canvas, sortingOrder, BatchCount, 0);
    }

    internal void EndSegment()
    {
        if (_segmentStart < 0) return;
        var s = _segments[SegmentCount];
        if (BatchCount > _segmentStart) _segments[SegmentCount++] = s with { batchCount = BatchCount - _segmentStart };
        _segmentStart = -1;
    }

    /// <summary>Continues the last batch of the segment when the key matches, else opens a new one.</summary>
    internal void UseBatch(DrawBatchKind kind, Texture2D? texture, Font? font, int fontSize, bool clipped, Rect clip,
        int stencil = 0, DrawMaskStep step = DrawMaskStep.None)
    {
        if (BatchCount > _segmentStart && BatchCount > 0)
        {
            ref var last = ref _batches[BatchCount - 1];
            if (last.kind == kind && last.texture == texture && last.font == font && last.fontSize == fontSize
                && last.clipped == clipped && (!clipped || last.clipRect == clip) && last.stencil == stencil && last.maskStep == step) return;
        }
        if (BatchCount == _batches.Length) Array.Resize(ref _batches, _batches.Length * 2);
        _batches[BatchCount++] = new DrawBatch(kind, texture, font, fontSize, VertexCount, 0, clipped, clipped ? clip : default, stencil, step);
    }

    /// <summary>Appends vertices to the last batch.</summary>
    internal void Add(ReadOnlySpan<UIVertex> vertices)
    {
        if (VertexCount + vertices.Length > _vertices.Length)
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, VertexCount + vertices.Length));
        vertices.CopyTo(_vertices.AsSpan(VertexCount));
        VertexCount += vertices.Length;
        ref var b = ref _batches[BatchCount - 1];
        b = b with { vertexCount = b.vertexCount + vertices.Length };
    }

    internal void Add(Vector3 position, Color color, Vector2 uv)
    {
        if (VertexCount == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[VertexCount++] = new UIVertex(position, color, uv);
        ref var b = ref _batches[BatchCount - 1];
        b = b with { vertexCount = b.vertexCount + 1 };
    }
}
