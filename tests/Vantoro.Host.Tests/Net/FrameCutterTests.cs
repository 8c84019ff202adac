/*
 * Checks that FrameCutter rebuilds the same frames from a byte stream wherever the stream is cut.
 * MakePayloads creates recognisable payloads, Frames joins them into a stream with a length before
 * each, and Feed passes the pieces to Append and collects what the callback receives. The cutter
 * keeps unfinished bytes between calls, so the pieces of one stream must go through one instance
 * in order. Later tests call Append directly to check how much is kept, what Reset drops and how
 * the count limits the input.
 */
using Vantoro.Host.Net;

namespace Vantoro.Host.Tests.Net;

public class FrameCutterTests
{
    /// <summary>
    /// The zeros give empty frames in the middle and two in a row at the end. 255 and 256 sit on
    /// either side of the point where the length moves into the high byte: 00 FF, then 01 00.
    /// </summary>
    private static readonly byte[][] Payloads = MakePayloads([0, 1, 2, 0, 3, 255, 256, 0, 1000, 7, 0, 0]);
    /// <summary>
    /// Static fields are initialised in textual order, so this must stay below Payloads.
    /// </summary>
    private static readonly byte[] Wire = Frames(Payloads);

    /// <summary>
    /// Byte j of payload i is i * 31 + j cut to eight bits, so payloads of the same length still
    /// differ and a mix-up shows.
    /// </summary>
    private static byte[][] MakePayloads(int[] lengths) =>
        lengths.Select((length, i) => Enumerable.Range(0, length).Select(j => (byte)(i * 31 + j)).ToArray()).ToArray();

    /// <summary>
    /// The length goes high byte first, so 1000 becomes 03 E8. The casts drop higher bits, so a
    /// payload above 65535 bytes would get a wrong header.
    /// </summary>
    internal static byte[] Frames(IEnumerable<byte[]> payloads) =>
        payloads.SelectMany(p => new[] { (byte)(p.Length >> 8), (byte)p.Length }.Concat(p)).ToArray();

    // Feeds the stream in pieces ending at the given cut positions and collects the frames.
    private static List<byte[]> Feed(byte[] stream, IEnumerable<int> cuts, FrameCutter? cutter = null)
    {
        cutter ??= new FrameCutter();
        var frames = new List<byte[]>();
        // Pieces arrive in one reused read buffer bigger than any piece, as from the socket, which the next read
        // overwrites: a payload handed on must not share it.
        var readBuffer = new byte[stream.Length + 5];
        int start = 0;
        // Cuts must be in ascending order. The stream's length is added as the last one, so
        // callers leave it out; a cut at 0 or at the end produces a piece of zero bytes.
        foreach (var end in cuts.Append(stream.Length))
        {
            Array.Copy(stream, start, readBuffer, 0, end - start);
            cutter.Append(readBuffer, end - start, frames.Add);
            Array.Fill(readBuffer, (byte)0xEE);
            start = end;
        }
        return frames;
    }

    [Fact]
    public void The_whole_stream_at_once_gives_every_frame_in_order()
    {
        Assert.Equal(Payloads, Feed(Wire, []));
    }

    [Fact]
    public void A_cut_at_every_position_gives_the_same_frames()
    {
        for (int cut = 0; cut <= Wire.Length; cut++)
            Assert.Equal(Payloads, Feed(Wire, [cut]));
    }

    [Fact]
    public void One_byte_at_a_time_gives_the_same_frames()
    {
        Assert.Equal(Payloads, Feed(Wire, Enumerable.Range(1, Wire.Length - 1)));
    }

    [Fact]
    public void Ten_thousand_random_cuttings_give_the_same_frames()
    {
        // The fixed seed makes a failing run repeatable.
        var random = new Random(20240611);
        for (int run = 0; run < 10_000; run++)
        {
            // The set sorts the positions and drops duplicates, which gives Feed the ascending
            // order it needs.
            var cuts = new SortedSet<int>();
            int pieces = random.Next(1, 40);
            for (int i = 0; i < pieces; i++) cuts.Add(random.Next(0, Wire.Length + 1));
            Assert.Equal(Payloads, Feed(Wire, cuts));
        }
    }

    [Fact]
    public void The_largest_frames_survive_reads_of_the_socket_size()
    {
        // 65535 is the largest length a two-byte header can state.
        var payloads = MakePayloads([65535, 0, 65535, 5]);
        var stream = Frames(payloads);
        var cuts = Enumerable.Range(1, stream.Length / SocketClient.MAX_READ).Select(i => i * SocketClient.MAX_READ);

        Assert.Equal(payloads, Feed(stream, cuts));
    }

    /// <summary>
    /// The kept count includes the header: 00 02 0A still waits for one payload byte, so its three
    /// bytes stay pending. In 00 01 0A 00 one frame is delivered and half of the next header stays.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x00 }, 0, 1)]
    [InlineData(new byte[] { 0x00, 0x00 }, 1, 0)]
    [InlineData(new byte[] { 0x00, 0x02, 0x0A }, 0, 3)]
    [InlineData(new byte[] { 0x00, 0x01, 0x0A, 0x00 }, 1, 1)]
    [InlineData(new byte[] { 0x00, 0x00, 0x00, 0x00 }, 2, 0)]
    public void Whole_frames_are_delivered_at_once_and_the_rest_is_kept(byte[] bytes, int frames, int kept)
    {
        var cutter = new FrameCutter();
        var got = new List<byte[]>();
        cutter.Append(bytes, bytes.Length, got.Add);

        Assert.Equal(frames, got.Count);
        Assert.Equal(kept, cutter.PendingCount);
    }

    [Fact]
    public void A_header_split_after_one_byte_waits_for_the_next_read()
    {
        var cutter = new FrameCutter();
        var got = new List<byte[]>();
        cutter.Append([0x00], 1, got.Add);
        Assert.Empty(got);

        cutter.Append([0x02, 0x0A, 0x0B], 3, got.Add);
        Assert.Equal([new byte[] { 0x0A, 0x0B }], got);
        Assert.Equal(0, cutter.PendingCount);
    }

    [Fact]
    public void Reset_drops_a_partial_frame()
    {
        var cutter = new FrameCutter();
        var got = new List<byte[]>();
        // The header announces five bytes and one arrives. Without the Reset, the next three bytes
        // would be taken as more of this payload.
        cutter.Append([0x00, 0x05, 0x01], 3, got.Add);
        cutter.Reset();
        cutter.Append([0x00, 0x01, 0x07], 3, got.Add);

        Assert.Equal([new byte[] { 0x07 }], got);
    }

    [Fact]
    public void Only_the_given_count_of_the_read_buffer_is_used()
    {
        var got = new List<byte[]>();
        // The first two bytes are a complete empty frame. The 00 09 behind them lies outside the
        // count and must not be taken as the next header.
        new FrameCutter().Append([0x00, 0x00, 0x00, 0x09], 2, got.Add);

        Assert.Equal([Array.Empty<byte>()], got);
        Assert.Throws<ArgumentOutOfRangeException>(() => new FrameCutter().Append([0x00], 2, got.Add));
    }
}
