using Vantoro.Host.Net;

namespace Vantoro.Host.Tests.Net;

[Collection("Net")]
public sealed class NetEventQueueTests : IDisposable
{
    public NetEventQueueTests() => NetEventQueue.Clear();

    public void Dispose() => NetEventQueue.Clear();

    [Fact]
    public void Events_from_many_threads_reach_the_drain_each_in_its_threads_order()
    {
        const int threads = 8, each = 2000;
        var producers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (int i = 0; i < each; i++)
            {
                var data = new ByteBuffer();
                data.WriteInt(i);
                NetEventQueue.Add(t, data);
            }
        })).ToList();
        producers.ForEach(p => p.Start());

        var next = new int[threads];
        int taken = 0;
        var deadline = DateTime.UtcNow + NetEvents.Patience;
        while (taken < threads * each && DateTime.UtcNow < deadline)
        {
            while (NetEventQueue.TryTake(out int thread, out var data))
            {
                Assert.Equal(next[thread]++, new ByteBuffer(data!.ToBytes()).ReadInt());
                taken++;
            }
        }
        producers.ForEach(p => p.Join());

        Assert.Equal(threads * each, taken);
        Assert.Equal(0, NetEventQueue.Count);
    }

    [Fact]
    public void An_empty_queue_gives_nothing()
    {
        Assert.False(NetEventQueue.TryTake(out int code, out var data));
        Assert.Equal(0, code);
        Assert.Null(data);
    }
}
