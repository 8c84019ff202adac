/*
 * Checks the order and the empty result of the static NetEventQueue, and how a received ByteBuffer
 * hands on its payload. The queue is shared by the whole process, so its tests join the "Net"
 * collection, which xUnit does not run in parallel with itself, and clear the queue before and
 * after each test.
 */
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
                // The event code carries the producer's index and the data its running number, so
                // the drain can check the order for each thread separately.
                NetEventQueue.Add(t, data);
            }
        })).ToList();
        producers.ForEach(p => p.Start());

        var next = new int[threads];
        int taken = 0;
        var deadline = DateTime.UtcNow + NetEvents.Patience;
        // Producers are still adding while this drains, so an empty queue does not mean the end;
        // the count of 16000 does.
        while (taken < threads * each && DateTime.UtcNow < deadline)
        {
            while (NetEventQueue.TryTake(out int thread, out var data))
            {
                // The queued buffer was made for writing, so its bytes go into a second one for
                // reading.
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

public sealed class ReceivedByteBufferTests
{
    [Fact]
    public void A_received_message_hands_on_its_bytes_whole_once_then_reads_as_finished()
    {
        var payload = new byte[] { 1, 0, 0, 0, 9 };
        var whole = ByteBuffer.Received(payload);
        // With nothing read yet, the payload array itself is handed on, not a copy.
        Assert.Same(payload, whole.ReadBuffer());
        Assert.Empty(whole.ReadBuffer());
        Assert.Throws<EndOfStreamException>(() => whole.ReadByte());

        var typed = ByteBuffer.Received(payload);
        Assert.Equal(1, typed.ReadInt());
        // ReadInt took four of the five bytes, so ReadBuffer gives just the remaining one.
        Assert.Equal(new byte[] { 9 }, typed.ReadBuffer());

        var closed = ByteBuffer.Received(payload);
        closed.Close();
        Assert.Throws<InvalidOperationException>(() => closed.ReadBuffer());
    }
}
