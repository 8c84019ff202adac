namespace Vantoro.Engine;

/// <summary>
/// An ordered list of siblings (a transform's children, a scene's roots) whose items know their slot, so removing
/// one costs the same whatever its place and however many siblings it has. A removed item leaves a hole that is
/// closed later, all holes at once: holes at either end are dropped at once, holes inside when an index at or
/// after the first of them is asked for, or when the array is full. The order of the live items is always exact.
/// </summary>
internal sealed class SiblingList<T> where T : class, ISiblingSlot
{
    private const int NoHole = int.MaxValue;
    private T?[] _slots = Array.Empty<T?>();
    private int _head, _end, _holes;
    private int _firstHole = NoHole;
    private int _version;
    private int _compactions;

    public int Count => _end - _head - _holes;

    /// <summary>Slots held, live or not (the array shrinks again when most of it is empty).</summary>
    internal int Capacity => _slots.Length;

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            if (_head + index >= _firstHole) Compact();
            return _slots[_head + index]!;
        }
    }

    public void Add(T item)
    {
        if (_end == _slots.Length)
        {
            if (_head > 0 || _holes > 0) Compact();
            if (_end == _slots.Length) Resize(Math.Max(4, _slots.Length * 2));
        }
        _slots[_end] = item;
        item.SiblingSlot = _end++;
        _version++;
    }

    /// <summary>Takes <paramref name="item"/> out; false when it is not in this list.</summary>
    public bool Remove(T item)
    {
        int s = item.SiblingSlot;
        if ((uint)s >= (uint)_end || s < _head || !ReferenceEquals(_slots[s], item)) return false;
        _slots[s] = null;
        item.SiblingSlot = -1;
        _version++;
        if (s == _head)
        {
            _head++;
            while (_head < _end && _slots[_head] is null) { _head++; _holes--; }
        }
        else if (s == _end - 1)
        {
            _end--;
            while (_end > _head && _slots[_end - 1] is null) { _end--; _holes--; }
        }
        else
        {
            _holes++;
            if (s < _firstHole) _firstHole = s;
        }
        if (_holes == 0) _firstHole = NoHole;
        if (_head == _end) Reset();
        return true;
    }

    public int IndexOf(T item)
    {
        int s = item.SiblingSlot;
        if ((uint)s >= (uint)_end || s < _head || !ReferenceEquals(_slots[s], item)) return -1;
        if (s > _firstHole) { Compact(); s = item.SiblingSlot; }
        return s - _head;
    }

    /// <summary>Moves <paramref name="item"/> to <paramref name="index"/> (clamped); nothing when it is not in the list.</summary>
    public void Move(T item, int index)
    {
        int from = IndexOf(item);
        if (from < 0) return;
        Compact();
        int to = Math.Clamp(index, 0, Count - 1);
        if (from < to) Array.Copy(_slots, from + 1, _slots, from, to - from);
        else Array.Copy(_slots, to, _slots, to + 1, from - to);
        _slots[to] = item;
        for (int i = Math.Min(from, to); i <= Math.Max(from, to); i++) _slots[i]!.SiblingSlot = i;
        _version++;
    }

    /// <summary>Puts <paramref name="replacement"/> in the place of <paramref name="item"/>.</summary>
    public void Replace(T item, T replacement)
    {
        int s = item.SiblingSlot;
        if ((uint)s >= (uint)_end || !ReferenceEquals(_slots[s], item)) return;
        _slots[s] = replacement;
        replacement.SiblingSlot = s;
        item.SiblingSlot = -1;
        _version++;
    }

    public void Clear()
    {
        for (int i = _head; i < _end; i++)
            if (_slots[i] is { } item) item.SiblingSlot = -1;
        _slots = Array.Empty<T?>();
        Reset();
        _version++;
    }

    public T[] ToArray()
    {
        var result = new T[Count];
        int n = 0;
        for (int i = _head; i < _end; i++)
            if (_slots[i] is { } item) result[n++] = item;
        return result;
    }

    public void CopyTo(List<T> into)
    {
        for (int i = _head; i < _end; i++)
            if (_slots[i] is { } item) into.Add(item);
    }

    public Enumerator GetEnumerator() => new(this);

    private void Reset()
    {
        _head = _end = _holes = 0;
        _firstHole = NoHole;
        if (_slots.Length > 64) _slots = Array.Empty<T?>();
    }

    /// <summary>Closes every hole and moves the live items to the front; a mostly empty array is given back.</summary>
    private void Compact()
    {
        int count = Count;
        var target = _slots.Length > 64 && count < _slots.Length / 4 ? new T?[Math.Max(4, count * 2)] : _slots;
        int n = 0;
        for (int i = _head; i < _end; i++)
        {
            var item = _slots[i];
            if (item is null) continue;
            target[n] = item;
            item.SiblingSlot = n++;
        }
        if (target == _slots) Array.Clear(_slots, n, _end - n);
        _slots = target;
        _head = 0;
        _end = n;
        _holes = 0;
        _firstHole = NoHole;
        _compactions++;
    }

    private void Resize(int size)
    {
        var next = new T?[size];
        Array.Copy(_slots, _head, next, 0, _end - _head);
        _slots = next;
        _end -= _head;
        _head = 0;
    }

    /// <summary>Walks the live items in order; changing the list meanwhile throws, as a list's enumerator does (reading does not).</summary>
    public struct Enumerator
    {
        private readonly SiblingList<T> _list;
        private readonly int _version;
        private int _compactions;
        private int _index;

        internal Enumerator(SiblingList<T> list)
        {
            _list = list;
            _version = list._version;
            _compactions = list._compactions;
            _index = list._head - 1;
            Current = null!;
        }

        public T Current { get; private set; }

        public bool MoveNext()
        {
            if (_version != _list._version) throw new InvalidOperationException("The siblings changed during the walk.");
            if (_compactions != _list._compactions)
            {
                // Items moved to close holes: carry on from the current item's new slot.
                _compactions = _list._compactions;
                _index = Current is null ? _list._head - 1 : Current.SiblingSlot;
            }
            while (++_index < _list._end)
            {
                if (_list._slots[_index] is { } item) { Current = item; return true; }
            }
            return false;
        }
    }
}
