using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;
using BenchmarkDotNet.Attributes;
using Vantoro.DevServer.Game;
using Vantoro.Engine;
using Vantoro.Host.Net;
using Vantoro.Host.Timers;
using Vantoro.Lua;

namespace Vantoro.Benchmarks.Net;

/// <summary>
/// Chat lines ("chat|name|text", about 70 bytes) sent to the dev game server, which sends each back to its sender,
/// one at a time. <c>TcpClient</c> reads the line itself (its row is the in-process server's own allocation);
/// <c>Host</c> is a SocketClient whose line goes through the event queue to a Lua <c>network.onmessage</c> the way
/// the network manager hands it on; <c>HostAsBefore</c> takes the steps the manager took before (a copy of the
/// bytes, the function's name put together, argument and result arrays). One operation is one message.
/// </summary>
[MemoryDiagnoser]
public class ChatMessageBenchmarks
{
    private const int Messages = 100;
    private static readonly byte[] Line = Encoding.UTF8.GetBytes("chat|玩家1234|message 17 at 3.52s: the quick brown fox");

    private GameServer _server = null!;
    private Vantoro.Engine.Engine _engine = null!;
    private SocketClient _socket = null!;
    private TcpClient _plain = null!;
    private NetworkStream _plainStream = null!;
    private LuaState _lua = null!;
    private SocketBench _bench = null!;
    private readonly byte[] _frame = new byte[2 + 256], _header = new byte[2], _reply = new byte[256];

    [GlobalSetup]
    public void SetUp()
    {
        _bench = new SocketBench();
        (_server, _engine, _socket, _plain, _plainStream) = (_bench.Server, _bench.Engine, _bench.Socket, _bench.Plain, _bench.PlainStream);
        BinaryPrimitives.WriteUInt16BigEndian(_frame, (ushort)Line.Length);
        Line.CopyTo(_frame, 2);
        _lua = new LuaState(new LuaFileLoader());
        _lua.DoString("received = 0 network = { onmessage = function(m) received = received + #m end }", "bench");
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _bench.Dispose();
        _lua.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Messages)]
    public int TcpClient()
    {
        int bytes = 0;
        for (int i = 0; i < Messages; i++)
        {
            _plainStream.Write(_frame, 0, 2 + Line.Length);
            _plainStream.ReadExactly(_header);
            int length = BinaryPrimitives.ReadUInt16BigEndian(_header);
            _plainStream.ReadExactly(_reply.AsSpan(0, length));
            bytes += length;
        }
        return bytes;
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    public void Host()
    {
        for (int i = 0; i < Messages; i++)
        {
            _socket.SessionSend(Line);
            var data = Take();
            using var function = _lua.GetFunction("network.onmessage");
            function?.Call(data.ReadBuffer());
        }
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    public void HostAsBefore()
    {
        for (int i = 0; i < Messages; i++)
        {
            _socket.SessionSend(Line);
            var data = Take();
            CallMethod("network", "onmessage", data.ReadBytes());
        }
    }

    private object?[]? CallMethod(string module, string func, params object?[] args)
    {
        using var function = _lua.GetFunction(module + "." + func);
        return function?.LazyCall(args);
    }

    private static ByteBuffer Take()
    {
        while (true)
        {
            if (NetEventQueue.TryTake(out int code, out var data))
            {
                if (code != Protocal.Message) throw new InvalidOperationException("unexpected socket event " + code);
                return data!;
            }
            Thread.SpinWait(20);
        }
    }
}
