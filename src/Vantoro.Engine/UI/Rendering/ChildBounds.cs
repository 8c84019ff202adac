using System.Numerics;

namespace Vantoro.Engine;

/// <summary>
/// The rectangles of a parent's children in the parent's own space, kept while no child moves, resizes or changes
/// place (<see cref="Transform.childrenVersion"/>) and the parent keeps its rectangle. When the children follow one
/// another along an axis (a list or a row), the ones that reach into a clip are found by binary search, so a long
/// scrolled list costs what its visible rows cost.
/// </summary>
internal sealed class ChildBounds
{
    private enum Order { None, Down, Up, Right, Left }

    private Rect[] _bounds = [];
    private int _count = -1, _version;
    private Rect _parentRect;
    private Order _order;
    private bool _usable;
    private static readonly Vector3[] s_corners = new Vector3[4];

    /// <summary>
    /// The children [<paramref name="first"/>, <paramref name="end"/>) that can reach into <paramref name="clip"/>
    /// (parent space), with <see cref="Overlaps"/> to test each; false when the children cannot be bounded (one
    /// is no rectangle), so every child must be visited.
    /// </summary>
    public bool TryRange(Transform parent, Rect parentRect, Rect clip, out int first, out int end)
    {
        first = end = 0;
        if (_count != parent.childCount || _version != parent.childrenVersion || _parentRect != parentRect) Build(parent, parentRect);
        if (!_usable) return false;
        end = _count;
        if (_order != Order.None)
        {
            first = Search(clip, false);
            end = Math.Max(first, Search(clip, true));
        }
        return true;
    }

    /// <summary>Whether child <paramref name="i"/>'s rectangle meets the clip (touching edges do not count).</summary>
    public bool Overlaps(int i, Rect clip)
    {
        var b = _bounds[i];
        return b.xMin < clip.xMax && b.xMax > clip.xMin && b.yMin < clip.yMax && b.yMax > clip.yMin;
    }

    // The first child that is not wholly before the clip (or, for the end, that is wholly past it) along the order.
    private int Search(Rect clip, bool past)
    {
        int lo = 0, hi = _count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (Holds(_bounds[mid], clip, past)) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }

    private bool Holds(Rect b, Rect clip, bool past) => _order switch
    {
        Order.Down => past ? b.yMax <= clip.yMin : b.yMin < clip.yMax,
        Order.Up => past ? b.yMin >= clip.yMax : b.yMax > clip.yMin,
        Order.Right => past ? b.xMin >= clip.xMax : b.xMax > clip.xMin,
        _ => past ? b.xMax <= clip.xMin : b.xMin < clip.xMax,
    };

    private void Build(Transform parent, Rect parentRect)
    {
        _count = parent.childCount;
        _version = parent.childrenVersion;
        _parentRect = parentRect;
        _usable = false;
        if (_bounds.Length < _count) _bounds = new Rect[Math.Max(_count, _bounds.Length * 2)];
        for (int i = 0; i < _count; i++)
        {
            if (parent.GetChild(i) is not RectTransform child) return;
            child.GetLocalCorners(s_corners);
            var m = Matrix4x4.CreateScale(child.localScale) * Matrix4x4.CreateFromQuaternion(child.localRotation) * Matrix4x4.CreateTranslation(child.localPosition);
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int k = 0; k < 4; k++)
            {
                var p = Vector3.Transform(s_corners[k], m);
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
            }
            _bounds[i] = new Rect(x0, y0, x1 - x0, y1 - y0);
        }
        _usable = true;
        _order = Monotone((a, b) => b.yMin <= a.yMin && b.yMax <= a.yMax) ? Order.Down
            : Monotone((a, b) => b.yMin >= a.yMin && b.yMax >= a.yMax) ? Order.Up
            : Monotone((a, b) => b.xMin >= a.xMin && b.xMax >= a.xMax) ? Order.Right
            : Monotone((a, b) => b.xMin <= a.xMin && b.xMax <= a.xMax) ? Order.Left
            : Order.None;
    }

    private bool Monotone(Func<Rect, Rect, bool> follows)
    {
        for (int i = 1; i < _count; i++)
            if (!follows(_bounds[i - 1], _bounds[i])) return false;
        return true;
    }
}
