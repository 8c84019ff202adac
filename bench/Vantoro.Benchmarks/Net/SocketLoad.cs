/*
 * Puts a steady load on SocketClient and judges both delivery and memory growth. Run sets up the
 * server, engine and client, waits for the connection and passes control to SocketLoadRun.Execute,
 * which sends, drains and counts. Report then turns that tally and the engine errors logged
 * meanwhile into text and an exit code. Fill and NumberOf are the two ends of one frame layout and
 * must change together.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using Vantoro.DevServer.Game;
using Vantoro.Engine;
using Vantoro.Host.Net;
using Vantoro.Host.Timers;

namespace Vantoro.Benchmarks.Net;

/// <summary>
/// A timed load through SocketClient and the dev game server's echo (in this process, 127.0.0.1): numbered 64-byte
/// frames at a fixed rate, sent and drained by one simulated main loop every 16 ms as NetworkManager drains them.
/// Every echo must arrive once and in order; managed memory and working set are sampled every 5 s.
/// Exit code 0 when all is well, 1 on loss, duplicates, reordering or a dropped connection, 2 when memory grew.
/// </summary>
public static class SocketLoad
{
    internal const int FramesPerSecond = 10_000;
    internal const int FrameMs = 16;
    internal const int PayloadLength = 64;
    internal const double SampleSeconds = 5;
    internal const double DrainSeconds = 10;
    /// <summary>
    /// 4 &lt;&lt; 20 is 4,194,304 bytes, or 4 MB as the report prints it.
    /// </summary>
    private const long AllowedGrowthBytes = 4 << 20;
    private static readonly byte[] Verb = "echo|"u8.ToArray();

    public static int Run(string[] args)
    {
        int seconds = 60;
        // With no argument the default of 60 stands; "0" or "abc" prints the usage and returns 64,
        // apart from the codes for test results.
        if (args.Length > 0 && (!int.TryParse(args[0], out seconds) || seconds < 1))
        {
            Console.Error.WriteLine("usage: --socket-load [seconds]   (a whole number of seconds, at least 1; default 60)");
            return 64;
        }
        // Widened before multiplying, because an int product would overflow from 214,749 seconds
        // on. The default gives 600,000 frames.
        long total = (long)seconds * FramesPerSecond;
        var errors = new List<string>();
        void OnLog(LogLevel level, string message)
        {
            if (level < LogLevel.Error) return;
            // Log messages may come from other threads, so the list is locked here and again while
            // Report reads it.
            lock (errors) errors.Add(message);
        }

        using var server = GameServer.Start(0);
        using var engine = Vantoro.Engine.Engine.CreateHeadless(new EngineOptions { ConsoleLog = false });
        var timers = new GameObject("Main").AddComponent<TimerManager>();
        engine.Step(1f);
        EngineLog.MessageLogged += OnLog;
        NetEventQueue.Clear();
        var socket = new SocketClient();
        socket.OnRegister(timers);
        try
        {
            socket.SendConnect("127.0.0.1", server.Port);
            if (!WaitForConnect())
            {
                Console.Error.WriteLine("SocketClient did not connect to the echo server.");
                return 1;
            }
            var result = new SocketLoadRun(total).Execute(socket, seconds);
            lock (errors) return Report(result, seconds, errors);
        }
        finally
        {
            // Runs on a failed connection too. The log event is static, and a handler left on it
            // would keep collecting errors into this run's list.
            socket.OnRemove();
            EngineLog.MessageLogged -= OnLog;
        }
    }

    private static bool WaitForConnect()
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed.TotalSeconds < 5)
        {
            // The first event settles it: Connect gives true, any other code gives false at once,
            // and silence gives false after 5 seconds.
            if (NetEventQueue.TryTake(out int code, out _)) return code == Protocal.Connect;
            Thread.Sleep(1);
        }
        return false;
    }

    private static int Report(SocketLoadRun run, int seconds, List<string> errors)
    {
        var text = new StringBuilder();
        text.AppendLine($"socket load: {seconds} s at {FramesPerSecond:N0} frames/s each way, {PayloadLength}-byte payloads, drained every {FrameMs} ms");
        text.AppendLine($"  sent {run.Sent:N0} in {run.SendSeconds:F2} s, received {run.Received:N0} (last echo after {run.LastEchoSeconds:F2} s)");
        text.AppendLine($"  lost {run.Lost:N0}, duplicated {run.Duplicates:N0}, out of order {run.OutOfOrder:N0}, malformed {run.Malformed:N0}, other socket events {run.OtherEvents}");
        text.AppendLine($"  echo latency (send to drain): median {run.LatencyMs(0.5):F1} ms, 99th {run.LatencyMs(0.99):F1} ms, max {run.MaxLatencyMs:F1} ms; most events queued at one drain {run.MaxQueued:N0}");
        text.AppendLine($"  main-loop ticks {run.Ticks:N0}, longest tick gap {run.MaxTickGapMs:F1} ms");
        text.AppendLine("  time s |      sent |  received | queued | managed MB | GC committed MB | working set MB");
        foreach (var s in run.Samples)
            text.AppendLine($"  {s.Seconds,6:F1} | {s.Sent,9:N0} | {s.Received,9:N0} | {s.Queued,6:N0} | {s.ManagedBytes / 1048576.0,10:F2} | {s.CommittedBytes / 1048576.0,15:F1} | {s.WorkingSetBytes / 1048576.0,14:F1}");
        foreach (var e in errors.Take(5)) text.AppendLine("  engine error: " + e);
        if (errors.Count > 5) text.AppendLine($"  ... {errors.Count - 5} more engine errors");

        int code = 0;
        // Received counts duplicates as well, so one lost and one repeated frame would still leave
        // it equal to Sent; the separate counters catch that.
        bool delivered = run.Lost == 0 && run.Duplicates == 0 && run.OutOfOrder == 0 && run.Malformed == 0 && run.OtherEvents == 0 && run.Received == run.Sent;
        if (!delivered)
        {
            text.AppendLine("FAIL: echoes lost, repeated, reordered or damaged, or the connection dropped.");
            code = 1;
        }
        // With three or more samples the baseline is the second, taken about 5 s in, so that
        // start-up allocation is not counted as growth. A run too short for a periodic sample has
        // just two, and is compared from its start.
        var (first, last) = (run.Samples[run.Samples.Count > 2 ? 1 : 0], run.Samples[^1]);
        long growth = last.ManagedBytes - first.ManagedBytes;
        text.AppendLine($"  managed memory from {first.Seconds:F0} s to the end: {growth / 1048576.0:+0.00;-0.00} MB (allowed +{AllowedGrowthBytes / 1048576} MB)");
        if (growth > AllowedGrowthBytes)
        {
            text.AppendLine("FAIL: managed memory grew.");
            // A delivery failure keeps code 1 even when memory grew too; both FAIL lines are still
            // printed.
            code = code == 0 ? 2 : code;
        }
        if (code == 0) text.AppendLine("OK: every echo arrived once and in order; memory flat.");
        Console.WriteLine(text.ToString());
        return code;
    }

    /// <summary>Writes the frame number and a fixed filler after the verb.</summary>
    internal static void Fill(byte[] payload, long number)
    {
        // Layout of the 64 bytes: 0 to 4 the verb, 5 to 12 the number in little-endian order, 13
        // to 63 the filler.
        Verb.CopyTo(payload, 0);
        BinaryPrimitives.WriteInt64LittleEndian(payload.AsSpan(Verb.Length), number);
        payload.AsSpan(Verb.Length + 8).Fill((byte)'x');
    }

    /// <summary>The frame number of an echo, or -1 when it is not one of ours intact.</summary>
    internal static long NumberOf(byte[] echo)
    {
        // The length is tested first, so the slices below stay in range. A single changed filler
        // byte also yields -1, which the caller counts as malformed.
        if (echo.Length != PayloadLength || !echo.AsSpan(0, Verb.Length).SequenceEqual(Verb)) return -1;
        if (echo.AsSpan(Verb.Length + 8).ContainsAnyExcept((byte)'x')) return -1;
        return BinaryPrimitives.ReadInt64LittleEndian(echo.AsSpan(Verb.Length));
    }
}
