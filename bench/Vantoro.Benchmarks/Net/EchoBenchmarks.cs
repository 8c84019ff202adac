/*
 * Measures what SocketClient and its event queue add to a message's round trip compared with a
 * bare TcpClient on the same server. Setup borrows the connections from a SocketBench and builds
 * one length-prefixed frame that the plain side sends again and again. SocketClient is given the
 * bare payload instead, and its echoes are taken from the static NetEventQueue. The benchmarks
 * return the payload bytes they received, and each reads as many echoes as it sent, so nothing is
 * left over for the next one.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;
using BenchmarkDotNet.Attributes;
using Vantoro.DevServer.Game;
using Vantoro.Engine;
using Vantoro.Host.Net;
using Vantoro.Host.Timers;

namespace Vantoro.Benchmarks.Net;

/// <summary>
/// Echo of 64-byte frames through the dev game server: SocketClient with delivery through the event queue
/// (drained as the main loop does) against a plain TcpClient reading frames itself.
/// One operation is one message; a round trip waits for each echo, a burst sends 100 and then takes the 100 echoes.
/// </summary>
[MemoryDiagnoser]
public class EchoBenchmarks
{
    private const int Messages = 100;

    /// <summary>
    /// The verb takes 5 bytes and the filler 59, which makes the 64 bytes that the frame and reply
    /// buffers are sized for.
    /// </summary>
    private static readonly byte[] Payload = Encoding.ASCII.GetBytes("echo|" + new string('x', 64 - 5));

    private GameServer server = null!;
    private Vantoro.Engine.Engine engine = null!;
    private SocketClient socket = null!;
    private TcpClient plain = null!;
    private NetworkStream plainStream = null!;
    private SocketBench bench = null!;
    /// <summary>
    /// Wire form used by the plain client: a 2-byte big-endian length, then the payload, 66 bytes
    /// in all.
    /// </summary>
    private readonly byte[] frame = new byte[2 + 64];
    private readonly byte[] header = new byte[2];
    private readonly byte[] reply = new byte[64];

    [GlobalSetup]
    public void Setup()
    {
        bench = new SocketBench();
        (server, engine, socket, plain, plainStream) = (bench.Server, bench.Engine, bench.Socket, bench.Plain, bench.PlainStream);
        BinaryPrimitives.WriteUInt16BigEndian(frame, (ushort)Payload.Length);
        Payload.CopyTo(frame, 2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bench.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Messages)]
    public int TcpClientRoundTrip()
    {
        int bytes = 0;
        for (int i = 0; i < Messages; i++)
        {
            plainStream.Write(frame);
            bytes += ReadPlainFrame();
        }
        return bytes;
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    public int SocketClientRoundTrip()
    {
        int bytes = 0;
        for (int i = 0; i < Messages; i++)
        {
            socket.SessionSend(Payload);
            bytes += TakeMessage();
        }
        return bytes;
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    public int TcpClientBurst()
    {
        // Nothing is read until all 100 frames are written, so 6,600 bytes may be on their way at
        // once and rest in socket buffers.
        for (int i = 0; i < Messages; i++) plainStream.Write(frame);
        int bytes = 0;
        for (int i = 0; i < Messages; i++) bytes += ReadPlainFrame();
        return bytes;
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    public int SocketClientBurst()
    {
        for (int i = 0; i < Messages; i++) socket.SessionSend(Payload);
        int bytes = 0;
        for (int i = 0; i < Messages; i++) bytes += TakeMessage();
        return bytes;
    }

    /// <summary>
    /// TCP may split or join frames, so ReadExactly waits for the whole header and then for as many
    /// bytes as it announces. A length above 64 would throw when the reply span is cut.
    /// </summary>
    private int ReadPlainFrame()
    {
        plainStream.ReadExactly(header);
        int length = BinaryPrimitives.ReadUInt16BigEndian(header);
        plainStream.ReadExactly(reply.AsSpan(0, length));
        return length;
    }

    // The main loop's drain: take queued events and read each message's payload.
    private static int TakeMessage()
    {
        while (true)
        {
            if (NetEventQueue.TryTake(out int code, out var data))
            {
                // Any event but a message, such as a lost connection, aborts the benchmark instead
                // of being counted as an echo.
                if (code != Protocal.Message) throw new InvalidOperationException("unexpected socket event " + code);
                return data!.ReadBuffer().Length;
            }
            // Spins briefly rather than sleeping, since a sleep of a millisecond would swamp the
            // time being measured. There is no timeout: an echo that never comes keeps the loop
            // going.
            Thread.SpinWait(20);
        }
    }

    private static int Take()
    {
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (DateTime.UtcNow < deadline)
        {
            if (NetEventQueue.TryTake(out int code, out _)) return code;
            Thread.Sleep(1);
        }
        throw new TimeoutException("no socket event");
    }
}
