using System.Diagnostics;
using Vantoro.Host.Net;

namespace Vantoro.Benchmarks.Net;

/// <summary>The state of one socket load run: what was sent when, what came back, and the memory samples.</summary>
public sealed class SocketLoadRun
{
    private readonly long total;
    private readonly long[] sentAt;
    private readonly bool[] seen;
    private readonly long[] latencyCounts = new long[2001];
    private readonly byte[] payload = new byte[SocketLoad.PayloadLength];
    private readonly Stopwatch clock = new();
    private long expected;

    public SocketLoadRun(long total)
    {
        this.total = total;
        sentAt = new long[total];
        seen = new bool[total];
        // The kernel maps fresh pages of these arrays only when first written; writing them all now keeps the
        // working set sampled during the run from growing with this bookkeeping (9 bytes a frame).
        Array.Fill(sentAt, -1);
        Array.Fill(seen, false);
    }

    public long Sent { get; private set; }
    public long Received { get; private set; }
    public long Duplicates { get; private set; }
    public long OutOfOrder { get; private set; }
    public long Malformed { get; private set; }
    public int OtherEvents { get; private set; }
    public int MaxQueued { get; private set; }
    public long Ticks { get; private set; }
    public double MaxTickGapMs { get; private set; }
    public double MaxLatencyMs { get; private set; }
    public double SendSeconds { get; private set; }
    public double LastEchoSeconds { get; private set; }
    public List<SocketLoadSample> Samples { get; } = new();

    /// <summary>Frames sent and never echoed (counted once the run is over).</summary>
    public long Lost => Sent - seen.AsSpan(0, (int)Sent).Count(true);

    /// <summary>Runs the main loop: sends the frames due, drains the queue, samples memory; then drains what is still on its way.</summary>
    public SocketLoadRun Execute(SocketClient socket, int seconds)
    {
        Sample();
        clock.Start();
        double nextSample = SocketLoad.SampleSeconds;
        double last = 0;
        while (Sent < total || (Received < Sent && clock.Elapsed.TotalSeconds < seconds + SocketLoad.DrainSeconds && OtherEvents == 0))
        {
            double now = clock.Elapsed.TotalMilliseconds;
            if (Ticks > 0) MaxTickGapMs = Math.Max(MaxTickGapMs, now - last);
            last = now;
            Ticks++;
            long due = Math.Min(total, (long)(now / 1000 * SocketLoad.FramesPerSecond));
            while (Sent < due) Send(socket);
            if (Sent == total && SendSeconds == 0) SendSeconds = clock.Elapsed.TotalSeconds;
            Drain();
            if (clock.Elapsed.TotalSeconds >= nextSample)
            {
                Sample();
                nextSample += SocketLoad.SampleSeconds;
            }
            int wait = SocketLoad.FrameMs - (int)(clock.Elapsed.TotalMilliseconds - now);
            if (wait > 0) Thread.Sleep(wait);
        }
        Sample();
        return this;
    }

    /// <summary>The echo latency below which <paramref name="fraction"/> of the echoes came, in whole milliseconds (2000 = more).</summary>
    public double LatencyMs(double fraction)
    {
        long goal = (long)Math.Ceiling(Received * fraction), count = 0;
        for (int ms = 0; ms < latencyCounts.Length; ms++)
            if ((count += latencyCounts[ms]) >= goal) return ms;
        return latencyCounts.Length - 1;
    }

    private void Send(SocketClient socket)
    {
        SocketLoad.Fill(payload, Sent);
        sentAt[Sent] = clock.ElapsedTicks;
        socket.SessionSend(payload);
        Sent++;
    }

    // The main loop's drain, as NetworkManager.Update does it: take every queued event, read each message's bytes.
    private void Drain()
    {
        MaxQueued = Math.Max(MaxQueued, NetEventQueue.Count);
        while (NetEventQueue.TryTake(out int code, out var data, out var payload))
        {
            if (code != Protocal.Message)
            {
                OtherEvents++;
                continue;
            }
            Check(payload ?? data?.ReadBuffer() ?? []);
        }
    }

    private void Check(byte[] echo)
    {
        long number = SocketLoad.NumberOf(echo);
        if (number < 0 || number >= Sent)
        {
            Malformed++;
            return;
        }
        Received++;
        LastEchoSeconds = clock.Elapsed.TotalSeconds;
        if (seen[number])
        {
            Duplicates++;
            return;
        }
        seen[number] = true;
        if (number != expected) OutOfOrder++;
        expected = Math.Max(expected, number + 1);
        double ms = (clock.ElapsedTicks - sentAt[number]) * 1000.0 / Stopwatch.Frequency;
        MaxLatencyMs = Math.Max(MaxLatencyMs, ms);
        latencyCounts[Math.Min(latencyCounts.Length - 1, (int)ms)]++;
    }

    private void Sample()
    {
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        Samples.Add(new SocketLoadSample(clock.Elapsed.TotalSeconds, Sent, Received, NetEventQueue.Count, managed, GC.GetGCMemoryInfo().TotalCommittedBytes, Environment.WorkingSet));
    }
}
