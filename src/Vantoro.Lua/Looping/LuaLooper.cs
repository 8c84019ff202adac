using Vantoro.Engine;

namespace Vantoro.Lua;

/// <summary>
/// Forwards the engine's Update, LateUpdate and FixedUpdate to the Lua functions named by the three properties
/// (globals or dotted paths; a missing function is skipped), each called with the frame's delta time. Every frame it
/// also releases the Lua references that were dropped without Dispose.
/// </summary>
public sealed class LuaLooper : Behaviour
{
    LuaFunction? _tick;
    LuaState? _state;

    public string UpdateFunction { get; set; } = "Update";
    public string LateUpdateFunction { get; set; } = "LateUpdate";
    public string FixedUpdateFunction { get; set; } = "FixedUpdate";

    /// <summary>The state to drive; null stops the forwarding.</summary>
    public LuaState? luaState
    {
        get => _state;
        set
        {
            _tick?.Dispose();
            _tick = null;
            _state = value;
            if (value != null) _tick = value.Internal("tick");
        }
    }

    /// <summary>Stops forwarding and lets go of the state.</summary>
    public void Shutdown() => luaState = null;

    protected override void Update() => Tick(UpdateFunction, Time.deltaTime);
    protected override void LateUpdate() => Tick(LateUpdateFunction, Time.deltaTime);
    protected override void FixedUpdate() => Tick(FixedUpdateFunction, Time.fixedDeltaTime);
    protected override void OnDestroy() => Shutdown();

    void Tick(string function, float deltaTime)
    {
        if (_state is not { IsDisposed: false } state || _tick is not { IsAlive: true } tick) return;
        // The scripts' fixed step counts as scripts, not physics.
        using var part = FrameProfiler.Measure(FramePart.Scripts);
        state.ProcessPendingReleases();
        tick.Call(function, deltaTime);
    }
}
