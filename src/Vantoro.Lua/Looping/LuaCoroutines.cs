using System.Collections;
using Vantoro.Engine;

namespace Vantoro.Lua;

/// <summary>
/// Runs the script-side waits of one state as resumable tasks of a host component: <c>coroutine.start(f)</c>,
/// and inside it <c>coroutine.wait(seconds)</c>, <c>coroutine.step(frames)</c>, <c>coroutine.waitforfixedupdate()</c>,
/// <c>coroutine.waitforendofframe()</c>, plain <c>coroutine.yield()</c> (next frame); <c>coroutine.stop(co)</c> ends a task.
/// </summary>
public sealed class LuaCoroutines : IDisposable
{
    readonly LuaState _state;
    readonly Behaviour _host;
    readonly Dictionary<int, Coroutine> _running = new();
    readonly LuaFunction _resume;

    LuaCoroutines(LuaState state, Behaviour host)
    {
        _state = state;
        _host = host;
        _resume = state.Internal("resumetask");
    }

    /// <summary>Makes <paramref name="host"/> run the waits that scripts of <paramref name="state"/> start (replacing an earlier host).</summary>
    public static LuaCoroutines Register(LuaState state, Behaviour host)
    {
        state.Coroutines?.Dispose();
        var coroutines = new LuaCoroutines(state, host);
        state.Coroutines = coroutines;
        return coroutines;
    }

    /// <summary>Tasks waiting to be resumed.</summary>
    public int WaitingCount => _running.Count;

    public Behaviour Host => _host;

    internal int Schedule(LuaCall call)
    {
        int id = call.GetInt(1);
        var kind = call.GetString(2);
        object? instruction = kind switch
        {
            "seconds" => new WaitForSeconds(call.GetFloat(3)),
            "fixed" => new WaitForFixedUpdate(),
            "endofframe" => new WaitForEndOfFrame(),
            "frames" => null,
            _ => throw new ArgumentException($"unknown wait '{kind}'"),
        };
        int frames = kind == "frames" ? Math.Max(1, call.GetInt(3)) : 0;
        if (_host.IsDestroyed) throw new InvalidOperationException("the host component of the script-side waits was destroyed");
        _running[id] = _host.StartCoroutine(Run(id, instruction, frames));
        return 0;
    }

    internal int Stop(LuaCall call)
    {
        if (_running.Remove(call.GetInt(1), out var task)) _host.StopCoroutine(task);
        return 0;
    }

    IEnumerator Run(int id, object? instruction, int frames)
    {
        if (instruction != null) yield return instruction;
        else
            for (int i = 0; i < frames; i++) yield return null;
        _running.Remove(id);
        if (_resume.IsAlive) _resume.Call(id);
    }

    public void Dispose()
    {
        foreach (var task in _running.Values)
            if (!_host.IsDestroyed) _host.StopCoroutine(task);
        _running.Clear();
        _resume.Dispose();
        if (ReferenceEquals(_state.Coroutines, this)) _state.Coroutines = null;
    }
}
