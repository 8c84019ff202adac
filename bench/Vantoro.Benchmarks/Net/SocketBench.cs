/*
 * Builds the shared setting of the socket benchmarks in its constructor and returns only once both
 * clients are connected. The host client reports through the static NetEventQueue, so one instance
 * at a time should be using it.
 */
using System.Net.Sockets;
using Vantoro.DevServer.Game;
using Vantoro.Engine;
using Vantoro.Host.Net;
using Vantoro.Host.Timers;

namespace Vantoro.Benchmarks.Net;

/// <summary>What the socket benchmarks measure against: the dev game server, the host's SocketClient connected to it
/// inside a headless engine, and a plain TcpClient to the same server.</summary>
internal sealed class SocketBench : IDisposable
{
    public SocketBench()
    {
        // Port 0 lets the system pick a free port, which both clients then read from Server.Port.
        Server = GameServer.Start(0);
        Engine = Vantoro.Engine.Engine.CreateHeadless(new EngineOptions { ConsoleLog = false });
        var timers = new GameObject("Main").AddComponent<TimerManager>();
        Engine.Step(1f);
        // The queue is static, so an event left from earlier use could pass for this connection's.
        NetEventQueue.Clear();
        Socket = new SocketClient();
        Socket.OnRegister(timers);
        Socket.SendConnect("127.0.0.1", Server.Port);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Events other than Connect are taken and dropped here, until 30 seconds have passed.
        while (!NetEventQueue.TryTake(out int code, out _) || code != Protocal.Connect)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new InvalidOperationException("SocketClient did not connect");
            Thread.Sleep(1);
        }
        Plain = new TcpClient("127.0.0.1", Server.Port) { NoDelay = true };
        PlainStream = Plain.GetStream();
    }

    public GameServer Server { get; }
    public Vantoro.Engine.Engine Engine { get; }
    public SocketClient Socket { get; }
    public TcpClient Plain { get; }
    public NetworkStream PlainStream { get; }

    public void Dispose()
    {
        // The clients go before the server and the engine they depend on.
        Socket.OnRemove();
        Plain.Dispose();
        Server.Dispose();
        Engine.Dispose();
    }
}
