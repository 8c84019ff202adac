using System.Net;
using System.Net.Sockets;
using Vantoro.Host.Net;

namespace Vantoro.Host.Tests.Net;

/// <summary>
/// One connection read by two sides: its own thread (<see cref="ConnectionReader.Read"/>) and a drain of the event
/// queue (<see cref="ConnectionReader.ReadArrived"/>). Each test waits until the bytes are in the socket before the
/// side it names reads them, so which side reads what is fixed.
/// </summary>
[Collection("Net")]
public sealed class ConnectionReaderTests : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Socket client = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
    private readonly Socket peer;
    private readonly List<byte[]> delivered = [];
    private bool current = true;

    public ConnectionReaderTests()
    {
        NetEventQueue.Clear();
        listener.Start();
        client.Connect((IPEndPoint)listener.LocalEndpoint);
        peer = listener.AcceptSocket();
        peer.NoDelay = true;
        Reader = new ConnectionReader(client, arrived =>
        {
            delivered.AddRange(arrived);
            return current;
        });
    }

    private ConnectionReader Reader { get; }

    public void Dispose()
    {
        NetEventQueue.RemoveReader(Reader);
        client.Dispose();
        peer.Dispose();
        listener.Stop();
        NetEventQueue.Clear();
    }

    // Sends the bytes and waits until the client's socket has them (or its end) to read.
    private void Arrive(byte[] bytes)
    {
        if (bytes.Length > 0) peer.Send(bytes);
        Assert.True(client.Poll(NetEvents.Patience, SelectMode.SelectRead), "the bytes never arrived");
    }

    private static readonly List<byte[]> Payloads = [[1, 2, 3, 4, 5], [], [9], Enumerable.Range(0, 300).Select(i => (byte)i).ToArray()];

    public static TheoryData<string, int[]> Splits => new()
    {
        // The side that reads each piece: "t" the thread, "d" the drain, in turn; then the cuts of the stream.
        { "td", [1] },
        { "dt", [1] },
        { "td", [2] },
        { "dt", [4] },
        { "tdt", [3, 9] },
        { "dtd", [1, 8] },
        { "tdtdtd", [1, 2, 7, 10, 100] },
        { "dtdtdt", [2, 7, 8, 9, 200] },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void Frames_cut_across_reads_of_both_sides_arrive_whole_and_in_order(string sides, int[] cuts)
    {
        var wire = FrameCutterTests.Frames(Payloads);
        var bounds = cuts.Append(wire.Length).ToArray();
        int start = 0;
        for (int i = 0; i < bounds.Length; i++)
        {
            Arrive(wire[start..bounds[i]]);
            start = bounds[i];
            if (sides[i % sides.Length] == 't') Assert.Equal(ReadOutcome.Read, Reader.Read());
            else Reader.ReadArrived();
        }

        Assert.Equal(Payloads, delivered);
    }

    [Fact]
    public void The_drain_leaves_the_end_of_the_stream_to_the_thread()
    {
        var frame = FrameCutterTests.Frames([[7, 7]]);
        peer.Send(frame);
        peer.Shutdown(SocketShutdown.Send);
        Arrive([]);

        // The drain takes the frame, then sees the end and leaves it: the thread reports it.
        Reader.ReadArrived();
        Reader.ReadArrived();
        Assert.Equal([new byte[] { 7, 7 }], delivered);
        Assert.Equal(ReadOutcome.Ended, Reader.Read());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reset_reaches_the_thread_as_a_failure_even_when_the_drain_met_it_first(bool drainFirst)
    {
        // Closing at once sends a reset; the socket reports the error to one read only.
        peer.LingerState = new LingerOption(true, 0);
        peer.Close();
        Arrive([]);

        if (drainFirst) Reader.ReadArrived();
        Assert.Empty(delivered);
        Assert.Equal(ReadOutcome.Failed, Reader.Read());
    }

    [Fact]
    public void A_connection_no_longer_current_stops_the_thread()
    {
        current = false;
        Arrive(FrameCutterTests.Frames([[1]]));

        Assert.Equal(ReadOutcome.Stale, Reader.Read());
    }

    [Fact]
    public void Reading_a_closed_socket_from_either_side_finds_nothing_and_never_throws()
    {
        peer.Send(FrameCutterTests.Frames([[1]]));
        client.Dispose();

        Reader.ReadArrived();
        Assert.Equal(ReadOutcome.Read, Reader.Read());
        Assert.Empty(delivered);
    }

    [Fact]
    public void A_taker_that_finds_the_queue_empty_reads_the_socket_itself_until_the_reader_is_removed()
    {
        var reader = new ConnectionReader(client, arrived =>
        {
            NetEventQueue.AddMessages(arrived);
            return true;
        });
        NetEventQueue.AddReader(reader);
        try
        {
            Arrive(FrameCutterTests.Frames([[4, 2]]));
            // No thread reads this socket: the taker does.
            Assert.True(NetEventQueue.TryTake(out int code, out _, out var payload));
            Assert.Equal(Protocal.Message, code);
            Assert.Equal(new byte[] { 4, 2 }, payload);
            Assert.False(NetEventQueue.TryTake(out _, out _, out _));

            NetEventQueue.RemoveReader(reader);
            NetEventQueue.RemoveReader(reader);
            Arrive(FrameCutterTests.Frames([[5]]));
            Assert.False(NetEventQueue.TryTake(out _, out _, out _));
        }
        finally { NetEventQueue.RemoveReader(reader); }
    }

    [Fact]
    public void A_thread_and_a_drain_reading_at_once_keep_every_frame_whole_and_in_order()
    {
        const int count = 3000;
        var payloads = Enumerable.Range(0, count).Select(i => Enumerable.Repeat((byte)i, i % 700).ToArray()).ToList();
        var wire = FrameCutterTests.Frames(payloads);
        var done = new ManualResetEventSlim();
        var reader = new ConnectionReader(client, arrived =>
        {
            lock (delivered)
            {
                delivered.AddRange(arrived);
                if (delivered.Count == count) done.Set();
            }
            return true;
        });
        var thread = new Thread(() =>
        {
            while (!done.IsSet)
                if (client.Poll(TimeSpan.FromMilliseconds(20), SelectMode.SelectRead)) reader.Read();
        });
        thread.Start();
        // Odd-sized writes, so frames keep straddling what each side reads.
        var random = new Random(3);
        for (int start = 0; start < wire.Length;)
        {
            int size = Math.Min(random.Next(1, 2000), wire.Length - start);
            peer.Send(wire, start, size, SocketFlags.None);
            start += size;
            reader.ReadArrived();
        }
        var deadline = DateTime.UtcNow + NetEvents.Patience;
        while (!done.IsSet && DateTime.UtcNow < deadline) reader.ReadArrived();
        done.Set();
        thread.Join();

        Assert.Equal(payloads, delivered);
    }
}
