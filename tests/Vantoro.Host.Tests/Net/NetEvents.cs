using Vantoro.Host.Net;

namespace Vantoro.Host.Tests.Net;

/// <summary>Waits on the process-wide socket event queue the way the main loop drains it.</summary>
internal static class NetEvents
{
    // Generous: waits end as soon as the event arrives; only a loaded machine ever uses the rest.
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>The next queued event; fails the test when none comes within a few seconds.</summary>
    public static (int code, ByteBuffer? data) Next()
    {
        var deadline = DateTime.UtcNow + Patience;
        while (true)
        {
            if (NetEventQueue.TryTake(out int code, out var data)) return (code, data);
            if (DateTime.UtcNow > deadline) Assert.Fail("no socket event arrived");
            Thread.Sleep(1);
        }
    }

    /// <summary>The codes of the next events up to and including the first one of <paramref name="last"/>.</summary>
    public static List<int> CodesUntil(int last)
    {
        var codes = new List<int>();
        do codes.Add(Next().code);
        while (codes[^1] != last);
        return codes;
    }

    /// <summary>Everything queued right now.</summary>
    public static List<int> Queued()
    {
        var codes = new List<int>();
        while (NetEventQueue.TryTake(out int code, out _)) codes.Add(code);
        return codes;
    }
}
