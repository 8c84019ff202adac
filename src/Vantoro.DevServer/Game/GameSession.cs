/*
 * Carries one client's traffic over a socket with two loops started by RunAsync: one cuts incoming
 * bytes into frames and hands them to the server's Dispatch, the other drains a queue to the
 * socket. Send and SendRaw only enqueue, so any thread may call them and the bytes leave in queue
 * order. When either loop ends, RunAsync stops the other, waits for both, then disposes the stream
 * and has the server forget the session. A silent session starts neither loop and just waits to be
 * closed.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;

namespace Vantoro.DevServer.Game;

/// <summary>One client connection of the game server: a frame reader and an ordered writer.</summary>
public sealed class GameSession
{
    private const int HeaderSize = 2;

    private readonly Socket socket;
    private readonly NetworkStream stream;
    /// <summary>
    /// The flag tells the write loop whether to add the length header. SingleReader holds because
    /// WriteLoopAsync is the queue's sole consumer.
    /// </summary>
    private readonly Channel<(byte[] bytes, bool framed)> outgoing =
        Channel.CreateUnbounded<(byte[], bool)>(new UnboundedChannelOptions { SingleReader = true });
    /// <summary>
    /// Cancelled to stop at once; a graceful close only completes the queue, so pending writes can
    /// still go out.
    /// </summary>
    private readonly CancellationTokenSource closing = new();

    internal GameSession(GameServer server, Socket socket, int id, bool silent)
    {
        Server = server;
        this.socket = socket;
        // The stream owns the socket, so disposing it in RunAsync also closes the connection.
        stream = new NetworkStream(socket, ownsSocket: true);
        Id = id;
        IsSilent = silent;
        RemoteEndPoint = (IPEndPoint)socket.RemoteEndPoint!;
    }

    public GameServer Server { get; }
    public int Id { get; }
    public IPEndPoint RemoteEndPoint { get; }

    /// <summary>Accepted but never read from nor written to.</summary>
    public bool IsSilent { get; }

    /// <summary>
    /// Stays false after a graceful Close until RunAsync has seen a loop end and cancels.
    /// </summary>
    public bool IsClosed => closing.IsCancellationRequested;

    /// <summary>Queues one frame with this payload (at most 65535 bytes).</summary>
    public void Send(byte[] payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        if (payload.Length > ushort.MaxValue)
            throw new ArgumentException($"A payload is at most {ushort.MaxValue} bytes; this one is {payload.Length}.", nameof(payload));
        // On an unbounded channel this fails only once the queue is completed, so a frame sent
        // after Close is dropped without an error. The array itself is queued, and a broadcast
        // shares it between sessions, so don't modify it afterwards.
        outgoing.Writer.TryWrite((payload, true));
    }

    /// <summary>Queues bytes written as they are, without framing (for sending garbage or partial frames).</summary>
    public void SendRaw(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        outgoing.Writer.TryWrite((bytes, false));
    }

    /// <summary>Closes after the queued writes went out; with <paramref name="reset"/> at once, with a TCP reset.</summary>
    public void Close(bool reset = false)
    {
        if (reset)
        {
            // Closing without lingering sends a reset instead of the end of the stream.
            try { socket.Close(0); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        }
        // A silent session has no write loop to finish, so only cancellation can end its wait in
        // RunAsync.
        if (reset || IsSilent) closing.Cancel();
        outgoing.Writer.TryComplete();
    }

    internal async Task RunAsync()
    {
        try
        {
            if (IsSilent)
            {
                await Task.Delay(Timeout.Infinite, closing.Token).ConfigureAwait(false);
                return;
            }
            var writing = WriteLoopAsync();
            var reading = ReadLoopAsync();
            await Task.WhenAny(writing, reading).ConfigureAwait(false);
            Close(reset: closing.IsCancellationRequested);
            closing.Cancel();
            // Both loops must be done before the finally block disposes the stream they use.
            await Task.WhenAll(writing, reading).ConfigureAwait(false);
        }
        catch (OperationCanceledException) { }
        finally
        {
            closing.Cancel();
            stream.Dispose();
            Server.Forget(this);
        }
    }

    private async Task ReadLoopAsync()
    {
        var buffered = new BufferedStream(stream, 1 << 16);
        var header = new byte[HeaderSize];
        try
        {
            while (true)
            {
                // An end of stream here returns fewer than two bytes and ends the loop without an
                // exception.
                if (await buffered.ReadAtLeastAsync(header, HeaderSize, throwOnEndOfStream: false, closing.Token).ConfigureAwait(false) < HeaderSize)
                    return;
                // Header bytes 01 02 mean a 258-byte payload; 00 00 gives an empty one, dispatched
                // under the verb "".
                var payload = new byte[BinaryPrimitives.ReadUInt16BigEndian(header)];
                await buffered.ReadExactlyAsync(payload, closing.Token).ConfigureAwait(false);
                // Runs the handler inside the loop, so one client's frames are handled in arrival
                // order and a slow handler delays its next frame.
                Server.Dispatch(this, payload);
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or EndOfStreamException) { }
    }

    private async Task WriteLoopAsync()
    {
        try
        {
            var garbage = Server.Options.GarbageOnConnect;
            if (garbage > 0) await stream.WriteAsync(GameServer.Garbage(garbage), closing.Token).ConfigureAwait(false);

            await foreach (var (bytes, framed) in outgoing.Reader.ReadAllAsync(closing.Token).ConfigureAwait(false))
            {
                if (!framed)
                {
                    await stream.WriteAsync(bytes, closing.Token).ConfigureAwait(false);
                    continue;
                }
                var frame = new byte[HeaderSize + bytes.Length];
                BinaryPrimitives.WriteUInt16BigEndian(frame, (ushort)bytes.Length);
                bytes.CopyTo(frame, HeaderSize);
                await WriteFrameAsync(frame).ConfigureAwait(false);
            }
            // Half-close so the peer reads the end of the stream after everything queued.
            if (!closing.IsCancellationRequested) socket.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException) { }
    }

    private async Task WriteFrameAsync(byte[] frame)
    {
        // Cuts at 0 or at the frame's end would make empty pieces, so they are dropped. With
        // SplitAt 5, 1, 5, 0 and a 6-byte frame the cuts are 1 and 5: pieces of 1, 4 and 1 bytes,
        // the first splitting the header.
        var cuts = Server.Options.SplitAt.Where(p => p > 0 && p < frame.Length).Distinct().Order().ToArray();
        int start = 0;
        foreach (var cut in cuts)
        {
            await stream.WriteAsync(frame.AsMemory(start, cut - start), closing.Token).ConfigureAwait(false);
            await Task.Delay(Server.Options.SplitDelay, closing.Token).ConfigureAwait(false);
            start = cut;
        }
        await stream.WriteAsync(frame.AsMemory(start), closing.Token).ConfigureAwait(false);
    }
}
