using System.Net.Sockets;
using Vantoro.DevServer.Game;
using Vantoro.Engine;
using Vantoro.Host.Net;
using Vantoro.Host.Timers;

namespace Vantoro.Benchmarks.Net;

/// <summary>What the socket benchmarks measure against: an echo peer (the dev game server, or a byte echo that
/// allocates nothing), the host's SocketClient connected to it inside a headless engine, and a plain TcpClient to
/// the same peer.</summary>
internal sealed class SocketBench : IDisposable
{
    private readonly IDisposable peer;

    public SocketBench(bool rawEcho = false)
    {
        int port;
        if (rawEcho)
        {
            var echo = new RawEcho();
            (peer, port) = (echo, echo.Port);
        }
        else
        {
            var server = GameServer.Start(0);
            (peer, port) = (server, server.Port);
        }
        Engine = Vantoro.Engine.Engine.CreateHeadless(new EngineOptions { ConsoleLog = false });
        var timers = new GameObject("Main").AddComponent<TimerManager>();
        Engine.Step(1f);
        NetEventQueue.Clear();
        Socket = new SocketClient();
        Socket.OnRegister(timers);
        Socket.SendConnect("127.0.0.1", port);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!NetEventQueue.TryTake(out int code, out _) || code != Protocal.Connect)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new InvalidOperationException("SocketClient did not connect");
            Thread.Sleep(1);
        }
        Plain = new TcpClient("127.0.0.1", port) { NoDelay = true };
        PlainStream = Plain.GetStream();
    }

    public Vantoro.Engine.Engine Engine { get; }
    public SocketClient Socket { get; }
    public TcpClient Plain { get; }
    public NetworkStream PlainStream { get; }

    /// <summary>The next message's payload, taken as the network manager's drain takes it; spins until one is queued.</summary>
    public static byte[] TakeMessage()
    {
        while (true)
        {
            if (NetEventQueue.TryTake(out int code, out _, out var payload))
            {
                if (code != Protocal.Message || payload is null) throw new InvalidOperationException("unexpected socket event " + code);
                return payload;
            }
            Thread.SpinWait(20);
        }
    }

    public void Dispose()
    {
        Socket.OnRemove();
        Plain.Dispose();
        peer.Dispose();
        Engine.Dispose();
    }
}
