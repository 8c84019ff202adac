namespace Vantoro.Lua.Values;

/// <summary>
/// The host objects a state has handed to Lua: a slot per object, found again by identity. Freeing a slot leaves
/// the object's entry in the identity map (a lookup checks it against the slot), so that finalising millions of
/// userdata touches only the slot array; the map drops such entries all at once when they outnumber the rest
/// four to one.
/// </summary>
internal sealed class ObjectTable
{
    object?[] _slots = new object?[256];
    int[] _nextFree = new int[256];
    int _free = -1;
    int _used = 1; // slot 0 stays empty so an id is never 0
    int _live, _stale;
    Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);

    public int Count => _live;

    /// <summary>Slots held, used or free.</summary>
    public int Capacity => _slots.Length;

    /// <summary>True when most slots stand empty after a peak, so that renumbering would give memory back.</summary>
    public bool IsSparse => _slots.Length > 1024 && _live * 4 < _slots.Length;

    /// <summary>The used slots in order, with their objects.</summary>
    public IEnumerable<(int Id, object Value)> Used()
    {
        for (int id = 1; id < _used; id++)
            if (_slots[id] is { } value) yield return (id, value);
    }

    public bool TryGetId(object value, out int id) => _ids.TryGetValue(value, out id) && ReferenceEquals(_slots[id], value);

    public int Add(object value)
    {
        int id;
        if (_free >= 0)
        {
            id = _free;
            _free = _nextFree[id];
        }
        else
        {
            if (_used == _slots.Length)
            {
                Array.Resize(ref _slots, _slots.Length * 2);
                Array.Resize(ref _nextFree, _slots.Length);
            }
            id = _used++;
        }
        _slots[id] = value;
        _ids[value] = id;
        _live++;
        return id;
    }

    public object? Get(int id) => (uint)id < (uint)_used ? _slots[id] : null;

    public void Release(int id)
    {
        if ((uint)id >= (uint)_used || _slots[id] is null) return;
        _slots[id] = null;
        _nextFree[id] = _free;
        _free = id;
        _live--;
        if (++_stale > 4 * _live + 1024) DropStale();
    }

    // Keeps the entries whose slot still holds their object (a newer userdata may stand for an object whose
    // older one was awaiting collection: that entry names the newer slot and stays).
    void DropStale()
    {
        var ids = new Dictionary<object, int>(_live, ReferenceEqualityComparer.Instance);
        foreach (var (value, id) in _ids)
            if (ReferenceEquals(_slots[id], value)) ids[value] = id;
        _ids = ids;
        _stale = 0;
    }

    /// <summary>
    /// Gives the used slots the ids 1, 2, ... in their order and shrinks the arrays and the map to fit them; every
    /// old id is reported with its new one, for whoever keeps ids elsewhere.
    /// </summary>
    public void Renumber(Action<int, int> moved)
    {
        int count = _live, size = 256;
        while (size < 2 * (count + 1)) size *= 2;
        var slots = new object?[size];
        var ids = new Dictionary<object, int>(count, ReferenceEqualityComparer.Instance);
        int next = 1;
        for (int id = 1; id < _used; id++)
        {
            if (_slots[id] is not { } value) continue;
            // An older slot of an object known by a newer one awaits its finalizer (callers renumber only when none does).
            if (!_ids.TryGetValue(value, out var known) || known != id) continue;
            slots[next] = value;
            ids[value] = next;
            moved(id, next);
            next++;
        }
        _slots = slots;
        _nextFree = new int[size];
        _ids = ids;
        _free = -1;
        _used = next;
        _live = next - 1;
        _stale = 0;
    }

    public void Clear()
    {
        Array.Clear(_slots);
        _ids.Clear();
        _free = -1;
        _used = 1;
        _live = _stale = 0;
    }
}
