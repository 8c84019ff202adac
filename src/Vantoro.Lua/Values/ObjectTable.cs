namespace Vantoro.Lua.Values;

/// <summary>The host objects a state has handed to Lua: a slot per object, found again by identity.</summary>
internal sealed class ObjectTable
{
    object?[] _slots = new object?[256];
    int[] _nextFree = new int[256];
    int _free = -1;
    int _used = 1; // slot 0 stays empty so an id is never 0
    readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);

    public int Count => _ids.Count;

    public bool TryGetId(object value, out int id) => _ids.TryGetValue(value, out id);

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
        return id;
    }

    public object? Get(int id) => (uint)id < (uint)_used ? _slots[id] : null;

    public void Release(int id)
    {
        if ((uint)id >= (uint)_used || _slots[id] is not { } value) return;
        // A newer userdata may already stand for the same object (the old one was awaiting collection).
        if (_ids.TryGetValue(value, out var current) && current == id) _ids.Remove(value);
        _slots[id] = null;
        _nextFree[id] = _free;
        _free = id;
    }

    public void Clear()
    {
        Array.Clear(_slots);
        _ids.Clear();
        _free = -1;
        _used = 1;
    }
}
