namespace Vantoro.Lua.Registration;

/// <summary>
/// Small integer ids for objects reached from native code (a C closure's upvalue, an FFI call's argument): ids are
/// reused once freed, 0 is never given out, and a look-up takes no lock (the array is replaced, never shrunk, when
/// it grows).
/// </summary>
internal sealed class IdTable<T> where T : class
{
    readonly object _gate = new();
    readonly Stack<int> _free = new();
    T?[] _items;
    int _next = 1;

    public IdTable(int capacity) => _items = new T?[capacity];

    /// <summary>The lock that guards adding and removing; callers may hold it around their own bookkeeping.</summary>
    public object Gate => _gate;

    public int Add(T item)
    {
        lock (Gate)
        {
            int id = _free.Count > 0 ? _free.Pop() : _next++;
            var table = _items;
            if (id >= table.Length)
            {
                var grown = new T?[table.Length * 2];
                Array.Copy(table, grown, table.Length);
                table = grown;
            }
            table[id] = item;
            Volatile.Write(ref _items, table);
            return id;
        }
    }

    public void Remove(int id)
    {
        lock (Gate)
        {
            _items[id] = null;
            _free.Push(id);
        }
    }

    public T? Find(int id)
    {
        var table = Volatile.Read(ref _items);
        return (uint)id < (uint)table.Length ? table[id] : null;
    }
}
