using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Vantoro.Host.Net;

namespace Vantoro.Benchmarks.Net;

/// <summary>
/// Echo of 64-byte payloads: SocketClient with delivery through the event queue (drained as the main loop does)
/// against a plain TcpClient reading frames itself, both to the same peer: the dev game server in this process,
/// or a byte echo that allocates nothing (so that the allocation shown is the client's alone).
/// One operation is one message; a round trip waits for each echo, a burst sends 100 and then takes the 100 echoes.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 30)]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class EchoBenchmarks
{
    private const int Messages = 100;

    private static readonly byte[] Payload = Encoding.ASCII.GetBytes("echo|" + new string('x', 64 - 5));

    private SocketClient socket = null!;
    private NetworkStream plainStream = null!;
    private SocketBench bench = null!;
    private readonly byte[] frame = new byte[2 + 64];
    private readonly byte[] header = new byte[2];
    private readonly byte[] reply = new byte[64];

    /// <summary>"GameServer": the dev game server's echo command; "RawEcho": the bytes straight back, nothing allocated.</summary>
    [Params("GameServer", "RawEcho")]
    public string Peer { get; set; } = "GameServer";

    [GlobalSetup]
    public void Setup()
    {
        bench = new SocketBench(rawEcho: Peer == "RawEcho");
        (socket, plainStream) = (bench.Socket, bench.PlainStream);
        BinaryPrimitives.WriteUInt16BigEndian(frame, (ushort)Payload.Length);
        Payload.CopyTo(frame, 2);
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Messages)]
    [BenchmarkCategory("RoundTrip")]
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
    [BenchmarkCategory("RoundTrip")]
    public int SocketClientRoundTrip()
    {
        int bytes = 0;
        for (int i = 0; i < Messages; i++)
        {
            socket.SessionSend(Payload);
            bytes += SocketBench.TakeMessage().Length;
        }
        return bytes;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Messages)]
    [BenchmarkCategory("Burst")]
    public int TcpClientBurst()
    {
        for (int i = 0; i < Messages; i++) plainStream.Write(frame);
        int bytes = 0;
        for (int i = 0; i < Messages; i++) bytes += ReadPlainFrame();
        return bytes;
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    [BenchmarkCategory("Burst")]
    public int SocketClientBurst()
    {
        for (int i = 0; i < Messages; i++) socket.SessionSend(Payload);
        int bytes = 0;
        for (int i = 0; i < Messages; i++) bytes += SocketBench.TakeMessage().Length;
        return bytes;
    }

    private int ReadPlainFrame()
    {
        plainStream.ReadExactly(header);
        int length = BinaryPrimitives.ReadUInt16BigEndian(header);
        plainStream.ReadExactly(reply.AsSpan(0, length));
        return length;
    }
}
