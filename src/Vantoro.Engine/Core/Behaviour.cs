using System.Collections;
using System.Reflection;

namespace Vantoro.Engine;

/// <summary>
/// A component with lifecycle steps, resumable tasks (coroutines) and scheduled calls. Override only the steps
/// you need: the engine calls a step only on types that override it.
/// Order: Awake (inside AddComponent, or at first activation) → OnEnable → Start (before the first Update) →
/// FixedUpdate / Update / LateUpdate every frame → OnDisable → OnDestroy (at the end of the frame of Destroy).
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal LifecycleSteps steps;
    internal bool awoken, started, startQueued;
    /// <summary>OnEnable ran and OnDisable did not since: the behaviour takes part in the frame loop.</summary>
    internal bool live;
    internal int updateSlot = -1, lateUpdateSlot = -1, fixedUpdateSlot = -1;
    internal List<Coroutine>? coroutines;
    internal List<ScheduledCall>? scheduledCalls;

    /// <summary>Enabled behaviours on active objects run their steps; changing it runs OnEnable / OnDisable.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            UiChanges.Mark();
            if (IsDestroyed || gameObject is null) return;
            if (value) Lifecycle.OnActivated(this);
            else Lifecycle.Disable(this);
        }
    }

    internal bool enabledRaw { get => _enabled; set { _enabled = value; UiChanges.Mark(); } }

    /// <summary>True while enabled on an active object (after OnEnable ran).</summary>
    public bool isActiveAndEnabled => live;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    // ---- resumable tasks ----

    /// <summary>
    /// Starts a task: runs it at once up to its first yield, then the frame loop resumes it.
    /// On an inactive or destroyed object nothing runs (an error is logged) and a finished task is returned.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(this, routine);
        if (IsDestroyed || gameObject is null || !gameObject.activeInHierarchy)
        {
            EngineLog.LogError($"Coroutine couldn't be started because the game object '{name}' is inactive or destroyed!");
            co.MarkFinished(stopped: true);
            return co;
        }
        (coroutines ??= new List<Coroutine>()).Add(co);
        Engine.Require().tasks.Advance(co);
        return co;
    }

    /// <summary>Starts the parameterless instance method named <paramref name="methodName"/> (returning IEnumerator) as a task.</summary>
    public Coroutine StartCoroutine(string methodName)
    {
        var method = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        if (method is null || !typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
            throw new ArgumentException($"{GetType().Name} has no coroutine method '{methodName}'.", nameof(methodName));
        return StartCoroutine((IEnumerator)method.Invoke(this, null)!);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Stop();
    }

    /// <summary>Stops the running task that was started with this enumerator.</summary>
    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine is null || coroutines is null) return;
        for (int i = coroutines.Count - 1; i >= 0; i--)
            if (i < coroutines.Count && ReferenceEquals(coroutines[i].Routine, routine)) coroutines[i].Stop();
    }

    public void StopAllCoroutines()
    {
        if (coroutines is null) return;
        for (int i = coroutines.Count - 1; i >= 0; i--)
            if (i < coroutines.Count) coroutines[i].Stop();
        coroutines.Clear();
    }

    internal void RemoveCoroutine(Coroutine co) => coroutines?.Remove(co);

    // ---- scheduled calls ----

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of scaled time.</summary>
    public ScheduledCall Invoke(Action action, float delay) => Schedule(action, null, delay, -1f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds, then every <paramref name="period"/> seconds (every frame when period ≤ 0) until cancelled.</summary>
    public ScheduledCall InvokeRepeating(Action action, float delay, float period) => Schedule(action, null, delay, Math.Max(0f, period));

    /// <summary>Calls the parameterless method named <paramref name="methodName"/> once after <paramref name="delay"/> seconds.</summary>
    public ScheduledCall Invoke(string methodName, float delay) => Schedule(MethodAction(methodName), methodName, delay, -1f);

    /// <summary>Calls the parameterless method named <paramref name="methodName"/> after <paramref name="delay"/> seconds, then every <paramref name="period"/> seconds.</summary>
    public ScheduledCall InvokeRepeating(string methodName, float delay, float period) => Schedule(MethodAction(methodName), methodName, delay, Math.Max(0f, period));

    /// <summary>Cancels every scheduled call of this behaviour.</summary>
    public void CancelInvoke()
    {
        if (scheduledCalls is null) return;
        for (int i = scheduledCalls.Count - 1; i >= 0; i--)
            if (i < scheduledCalls.Count) scheduledCalls[i].Cancel();
        scheduledCalls.Clear();
    }

    /// <summary>Cancels the scheduled calls of the method named <paramref name="methodName"/>.</summary>
    public void CancelInvoke(string methodName)
    {
        if (scheduledCalls is null) return;
        for (int i = scheduledCalls.Count - 1; i >= 0; i--)
            if (i < scheduledCalls.Count && scheduledCalls[i].MethodName == methodName) scheduledCalls[i].Cancel();
    }

    public bool IsInvoking() => scheduledCalls is { Count: > 0 };
    public bool IsInvoking(string methodName) => scheduledCalls?.Exists(c => c.MethodName == methodName) ?? false;

    internal void RemoveScheduledCall(ScheduledCall call) => scheduledCalls?.Remove(call);

    private ScheduledCall Schedule(Action action, string? methodName, float delay, float period)
    {
        var engine = Engine.Require();
        var call = new ScheduledCall(this, action, methodName, engine.time + Math.Max(0f, delay), period);
        if (IsDestroyed) { call.Cancel(); return call; }
        (scheduledCalls ??= new List<ScheduledCall>()).Add(call);
        engine.tasks.AddCall(call);
        return call;
    }

    private Action MethodAction(string methodName)
    {
        var method = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null)
                     ?? throw new ArgumentException($"{GetType().Name} has no parameterless method '{methodName}'.", nameof(methodName));
        return (Action)Delegate.CreateDelegate(typeof(Action), this, method);
    }
}
