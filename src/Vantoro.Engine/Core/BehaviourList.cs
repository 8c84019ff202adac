namespace Vantoro.Engine;

/// <summary>
/// The behaviours of one per-frame step, in registration order. Removal leaves a hole that is compacted after
/// the pass, so enabling, disabling and destroying during a pass is safe and a pass allocates nothing.
/// </summary>
internal sealed class BehaviourList
{
    private readonly List<Behaviour?> _items = new();
    private readonly LifecycleSteps _step;
    private int _holes;
    private int _running;

    public BehaviourList(LifecycleSteps step) => _step = step;

    public int Count => _items.Count - _holes;

    private ref int Slot(Behaviour b)
    {
        if (_step == LifecycleSteps.Update) return ref b.updateSlot;
        if (_step == LifecycleSteps.LateUpdate) return ref b.lateUpdateSlot;
        return ref b.fixedUpdateSlot;
    }

    public void Add(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot >= 0) return;
        slot = _items.Count;
        _items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    /// <summary>Runs the step on every behaviour registered when the pass began.</summary>
    public void Run()
    {
        if (_running == 0 && _holes > 0) Compact();
        _running++;
        try
        {
            int n = _items.Count;
            for (int i = 0; i < n; i++)
            {
                var b = _items[i];
                if (b is null) continue;
                try
                {
                    if (_step == LifecycleSteps.Update) b.CallUpdate();
                    else if (_step == LifecycleSteps.LateUpdate) b.CallLateUpdate();
                    else b.CallFixedUpdate();
                }
                catch (Exception e)
                {
                    Lifecycle.Report(e, b, _step);
                }
            }
        }
        finally
        {
            _running--;
        }
        if (_running == 0 && _holes > 0) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            _items[w] = b;
            Slot(b) = w;
            w++;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }

    public void Clear()
    {
        foreach (var b in _items) if (b is not null) Slot(b) = -1;
        _items.Clear();
        _holes = 0;
    }
}
