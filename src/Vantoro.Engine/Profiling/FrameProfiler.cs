using System.Diagnostics;

namespace Vantoro.Engine;

/// <summary>
/// Splits each frame into its <see cref="FramePart"/>s: the engine switches the part as the frame moves on, and the
/// time since the last switch goes to the part that was running, so the parts add up to the frame. Keeps the last
/// <see cref="Capacity"/> frames and holds the slowest of them. Off (no profiler on the engine) it costs a null check.
/// </summary>
public sealed class FrameProfiler
{
    public const int Capacity = 240;

    readonly Func<long> _clock;
    readonly FrameProfile[] _frames = new FrameProfile[Capacity];
    readonly FrameProfile _slowest;
    int _count, _next;
    long _frameStart, _switchedAt;
    FramePart _part = FramePart.Other;
    FrameProfile? _current;

    /// <summary>A profiler reading <paramref name="clock"/> (ticks of <paramref name="ticksPerSecond"/>; default: the stopwatch).</summary>
    public FrameProfiler(Func<long>? clock = null, long? ticksPerSecond = null)
    {
        _clock = clock ?? Stopwatch.GetTimestamp;
        long frequency = ticksPerSecond ?? Stopwatch.Frequency;
        for (int i = 0; i < Capacity; i++) _frames[i] = new FrameProfile(frequency);
        _slowest = new FrameProfile(frequency);
    }

    /// <summary>Frames kept, oldest first.</summary>
    public IEnumerable<FrameProfile> Frames
    {
        get
        {
            for (int i = 0; i < _count; i++) yield return _frames[(_next - _count + i + Capacity) % Capacity];
        }
    }

    public FrameProfile? Last => _count == 0 ? null : _frames[(_next - 1 + Capacity) % Capacity];

    /// <summary>The slowest of the frames kept, held until a slower one comes or it falls out of the window.</summary>
    public FrameProfile? Slowest => _count == 0 ? null : _slowest;

    /// <summary>The part now running on the current engine's profiler; returns the one to go back to (see <see cref="Measure"/>).</summary>
    public FramePart Switch(FramePart part)
    {
        var previous = _part;
        if (_current == null || part == previous) return previous;
        long now = _clock();
        _current.ticks[(int)previous] += now - _switchedAt;
        _switchedAt = now;
        _part = part;
        return previous;
    }

    /// <summary>Charges what runs until the scope ends to <paramref name="part"/> on the current engine's profiler (nothing when off).</summary>
    public static PartScope Measure(FramePart part) =>
        Engine.Current?.Profiler is { } p ? new PartScope(p, p.Switch(part)) : default;

    internal void BeginFrame(int frame)
    {
        _current = _frames[_next];
        Array.Clear(_current.ticks);
        _current.Frame = frame;
        _part = FramePart.Other;
        _frameStart = _switchedAt = _clock();
    }

    internal void EndFrame()
    {
        if (_current == null) return;
        Switch(FramePart.Other);
        long now = _clock();
        _current.ticks[(int)_part] += now - _switchedAt;
        _current.totalTicks = now - _frameStart;
        var done = _current;
        _current = null;
        _next = (_next + 1) % Capacity;
        if (_count < Capacity) _count++;
        if (_count == 1 || done.totalTicks >= _slowest.totalTicks) _slowest.CopyFrom(done);
        else if (_slowest.Frame < _frames[(_next - _count + Capacity) % Capacity].Frame) _slowest.CopyFrom(Frames.MaxBy(f => f.totalTicks)!);
    }

    /// <summary>Restores the part that ran before it began.</summary>
    public readonly struct PartScope : IDisposable
    {
        readonly FrameProfiler? _profiler;
        readonly FramePart _previous;

        internal PartScope(FrameProfiler profiler, FramePart previous)
        {
            _profiler = profiler;
            _previous = previous;
        }

        public void Dispose() => _profiler?.Switch(_previous);
    }
}
