using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;

namespace Vantoro.Lua.Debugging;

/// <summary>
/// Listens for an editor on loopback and serves it the debug protocol over <see cref="Debugger"/>. One client at a
/// time: a second is answered with an error naming the first and closed.
/// </summary>
public sealed class DebugAdapterServer : IDisposable
{
    readonly TcpListener _listener;
    readonly Thread _acceptThread;
    DebugAdapterSession? _session;
    volatile bool _closed;

    /// <summary>Starts listening on 127.0.0.1:<paramref name="port"/> (0 picks a free port, see <see cref="Port"/>).</summary>
    public DebugAdapterServer(LuaDebugger debugger, int port)
    {
        Debugger = debugger;
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _acceptThread = new Thread(AcceptLoop) { IsBackground = true, Name = "debug adapter" };
        _acceptThread.Start();
    }

    public LuaDebugger Debugger { get; }
    public int Port { get; }

    /// <summary>True while an editor is connected.</summary>
    public bool HasClient => _session is { IsOpen: true };

    void AcceptLoop()
    {
        while (!_closed)
        {
            TcpClient client;
            try { client = _listener.AcceptTcpClient(); }
            catch (SocketException) { return; }
            catch (ObjectDisposedException) { return; }
            client.NoDelay = true;
            if (HasClient)
            {
                new Thread(() => Refuse(client)) { IsBackground = true, Name = "debug adapter refusal" }.Start();
                continue;
            }
            var session = new DebugAdapterSession(Debugger, client);
            _session = session;
            new Thread(session.Run) { IsBackground = true, Name = "debug adapter session" }.Start();
        }
    }

    static void Refuse(TcpClient client)
    {
        using (client)
        {
            client.ReceiveTimeout = 5000;
            var stream = new DapStream(client.GetStream());
            try
            {
                var request = stream.Read();
                stream.Write(new JsonObject
                {
                    ["seq"] = 1, ["type"] = "response", ["request_seq"] = request?["seq"]?.GetValue<int>() ?? 0,
                    ["command"] = request?["command"]?.GetValue<string>() ?? "initialize", ["success"] = false,
                    ["message"] = "Another debugger is already attached to this game: one client at a time.",
                });
            }
            catch (IOException) { }
        }
    }

    public void Dispose()
    {
        _closed = true;
        _listener.Stop();
        _session?.Close();
        Debugger.Dispose();
    }
}
