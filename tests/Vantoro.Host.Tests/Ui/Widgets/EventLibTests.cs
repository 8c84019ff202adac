/*
 * Checks the ordering and threading rules of the named event through lists and counters that its
 * handlers write to. Handlers are matched by delegate equality, so a test keeps a delegate in a
 * variable when it means to disconnect it later. The last test runs one firing thread against
 * eight connecting ones and counts what is left once they have stopped.
 */
using Vantoro.Host.Ui;

namespace Vantoro.Host.Tests.Ui.Widgets;

/// <summary>The named event: order, duplicates, changes during a firing, and connects and disconnects from many threads.</summary>
public sealed class EventLibTests
{
    [Fact]
    public void Handlers_run_in_connection_order_twice_when_connected_twice_and_one_disconnect_removes_one()
    {
        var calls = new List<string>();
        var hub = new EventLib("score");
        EventLib.EventHandler a = d => calls.Add("a" + d), b = d => calls.Add("b" + d);
        // Firing and clearing an event without handlers must both be harmless.
        hub.Fire(0);
        hub.DisconnectAll();
        hub.Connect(a);
        hub.Connect(b);
        hub.Connect(a);
        hub.Fire(1);
        // From a, b, a this takes out the later a. The expected "a2", "b2" depends on that, since
        // removing the first would give b before a.
        hub.Disconnect(a);
        hub.Disconnect(d => calls.Add("never connected"));
        hub.Fire(2);
        hub.DisconnectAll();
        hub.Fire(3);

        Assert.Equal(["a1", "b1", "a1", "a2", "b2"], calls);
        Assert.Equal("score", hub.Name);
    }

    [Fact]
    public void Handlers_connected_or_disconnected_inside_a_firing_count_from_the_next_one()
    {
        var calls = new List<string>();
        var hub = new EventLib("e");
        EventLib.EventHandler late = _ => calls.Add("late"), second = _ => calls.Add("second");
        hub.Connect(_ =>
        {
            calls.Add("first");
            // This runs in both firings, so by the second one "late" is connected once and gains
            // another connection that is not called until a third.
            hub.Connect(late);
            hub.Disconnect(second);
        });
        hub.Connect(second);

        hub.Fire(null);
        Assert.Equal(["first", "second"], calls);
        calls.Clear();
        hub.Fire(null);
        Assert.Equal(["first", "late"], calls);
    }

    [Fact]
    public void Connects_and_disconnects_from_many_threads_while_firing_lose_nothing()
    {
        var hub = new EventLib("busy");
        const int threads = 8, rounds = 2000;
        var counts = new int[threads];
        // The delegates are built once and reused, so that Disconnect finds the ones that were
        // connected. The increments are interlocked because the firing thread and the test thread
        // both run them.
        var handlers = Enumerable.Range(0, threads).Select(t => (EventLib.EventHandler)(_ => Interlocked.Increment(ref counts[t]))).ToArray();
        var stop = 0;
        var firing = new Thread(() => { while (Volatile.Read(ref stop) == 0) hub.Fire(null); });
        firing.Start();
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (int i = 0; i < rounds; i++)
            {
                // Two connects and one disconnect leave one more connection per round, 2000 per
                // thread at the end.
                hub.Connect(handlers[t]);
                hub.Connect(handlers[t]);
                hub.Disconnect(handlers[t]);
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        Volatile.Write(ref stop, 1);
        // The firing thread has to finish before the counts are cleared, or a late firing would
        // add to them.
        firing.Join();

        // Every thread left exactly `rounds` connections of its handler.
        Array.Clear(counts);
        hub.Fire(null);
        Assert.All(counts, c => Assert.Equal(rounds, c));
        hub.DisconnectAll();
        hub.Fire(null);
        Assert.All(counts, c => Assert.Equal(rounds, c));
    }
}
