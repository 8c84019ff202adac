namespace Vantoro.Engine;

/// <summary>The lifecycle transitions of behaviours: awake, enable, start, disable, destroy. Every step is guarded: an exception is logged and the loop goes on.</summary>
internal static class Lifecycle
{
    public static void Report(Exception e, Behaviour b, LifecycleSteps step)
    {
        string where;
        try { where = $"Exception in {b.GetType().Name}.{step} on '{b.name}'"; }
        catch (Exception) { where = $"Exception in {b.GetType().Name}.{step}"; }
        EngineLog.LogException(e, where);
    }

    private static bool Has(Behaviour b, LifecycleSteps step) => (b.steps & step) != 0;

    /// <summary>The behaviour's object is (now) active in the hierarchy: awake once, then enable if enabled.</summary>
    public static void OnActivated(Behaviour b)
    {
        if (b.IsDestroyed || !b.gameObject.activeInHierarchy) return;
        if (!b.awoken)
        {
            b.awoken = true;
            if (Has(b, LifecycleSteps.Awake))
            {
                try { b.CallAwake(); }
                catch (Exception e) { Report(e, b, LifecycleSteps.Awake); }
            }
            if (b.IsDestroyed || !b.gameObject.activeInHierarchy) return;
        }
        if (!b.enabledRaw || b.live) return;
        Enable(b);
    }

    private static void Enable(Behaviour b)
    {
        b.live = true;
        if (Has(b, LifecycleSteps.OnEnable))
        {
            try { b.CallOnEnable(); }
            catch (Exception e) { Report(e, b, LifecycleSteps.OnEnable); }
            if (!b.live) return; // disabled from inside OnEnable
        }
        var engine = Engine.Require();
        if (!b.started)
        {
            if (!b.startQueued && Has(b, LifecycleSteps.Start | LifecycleSteps.Update | LifecycleSteps.LateUpdate | LifecycleSteps.FixedUpdate))
            {
                b.startQueued = true;
                engine.pendingStarts.Add(b);
            }
            else if (!b.startQueued) b.started = true; // nothing per-frame to wait for
        }
        else Register(engine, b);
    }

    /// <summary>Runs Start for the behaviours waiting for it (those added during the run start in the same pass).</summary>
    public static void RunStarts(Engine engine)
    {
        var list = engine.pendingStarts;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            b.startQueued = false;
            if (b.IsDestroyed || !b.live || b.started) continue;
            b.started = true;
            if (Has(b, LifecycleSteps.Start))
            {
                try { b.CallStart(); }
                catch (Exception e) { Report(e, b, LifecycleSteps.Start); }
            }
            if (b.live && !b.IsDestroyed) Register(engine, b);
        }
        list.Clear();
    }

    private static void Register(Engine engine, Behaviour b)
    {
        if (Has(b, LifecycleSteps.Update)) engine.updates.Add(b);
        if (Has(b, LifecycleSteps.LateUpdate)) engine.lateUpdates.Add(b);
        if (Has(b, LifecycleSteps.FixedUpdate)) engine.fixedUpdates.Add(b);
    }

    private static void Unregister(Engine engine, Behaviour b)
    {
        if (b.updateSlot >= 0) engine.updates.Remove(b);
        if (b.lateUpdateSlot >= 0) engine.lateUpdates.Remove(b);
        if (b.fixedUpdateSlot >= 0) engine.fixedUpdates.Remove(b);
    }

    /// <summary>Leaves the frame loop (OnDisable) if the behaviour was in it.</summary>
    public static void Disable(Behaviour b)
    {
        if (!b.live) return;
        b.live = false;
        if (Engine.Current is { } engine) Unregister(engine, b);
        if (Has(b, LifecycleSteps.OnDisable))
        {
            try { b.CallOnDisable(); }
            catch (Exception e) { Report(e, b, LifecycleSteps.OnDisable); }
        }
    }

    /// <summary>The behaviour's object left the active hierarchy: disable and stop its tasks.</summary>
    public static void OnDeactivated(Behaviour b)
    {
        Disable(b);
        b.StopAllCoroutines();
    }

    /// <summary>Final step of a destroyed behaviour (after it was disabled): OnDestroy if it ever woke, then stop tasks and calls.</summary>
    public static void Destroyed(Behaviour b)
    {
        if (b.awoken && Has(b, LifecycleSteps.OnDestroy))
        {
            try { b.CallOnDestroy(); }
            catch (Exception e) { Report(e, b, LifecycleSteps.OnDestroy); }
        }
        b.StopAllCoroutines();
        b.CancelInvoke();
    }
}
