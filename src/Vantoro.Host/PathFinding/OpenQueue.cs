namespace Vantoro.Host.PathFinding;

/// <summary>
/// Binary min-heap of cell indices keyed by (F, insertion order): the cell it yields is the one a scan
/// of an insertion-ordered open list for the first smallest F would choose.
/// </summary>
internal sealed class OpenQueue
{
    private readonly int[] heap;
    private readonly int[] slot;
    private readonly int[] f;
    private readonly int[] order;
    private int nextOrder;

    public OpenQueue(int cells)
    {
        heap = new int[cells];
        slot = new int[cells];
        f = new int[cells];
        order = new int[cells];
    }

    public int Count { get; private set; }

    public void Clear()
    {
        Count = 0;
        nextOrder = 0;
    }

    public void Push(int cell, int fValue)
    {
        f[cell] = fValue;
        order[cell] = nextOrder++;
        heap[Count] = cell;
        slot[cell] = Count;
        SiftUp(Count++);
    }

    /// <summary>Lowers the F of a queued cell; it keeps its insertion order.</summary>
    public void Lower(int cell, int fValue)
    {
        f[cell] = fValue;
        SiftUp(slot[cell]);
    }

    public int Pop()
    {
        int top = heap[0];
        int last = heap[--Count];
        if (Count > 0)
        {
            heap[0] = last;
            slot[last] = 0;
            SiftDown(0);
        }
        return top;
    }

    private bool Before(int a, int b) => f[a] < f[b] || (f[a] == f[b] && order[a] < order[b]);

    private void SiftUp(int i)
    {
        int cell = heap[i];
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (!Before(cell, heap[parent])) break;
            Place(heap[parent], i);
            i = parent;
        }
        Place(cell, i);
    }

    private void SiftDown(int i)
    {
        int cell = heap[i];
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= Count) break;
            if (child + 1 < Count && Before(heap[child + 1], heap[child])) child++;
            if (!Before(heap[child], cell)) break;
            Place(heap[child], i);
            i = child;
        }
        Place(cell, i);
    }

    private void Place(int cell, int i)
    {
        heap[i] = cell;
        slot[cell] = i;
    }
}
