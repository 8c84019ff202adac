using System.Net;
using System.Net.Sockets;

namespace Vantoro.DevServer.Game;

/// <summary>
/// The sample game's TCP server on 127.0.0.1: frames of a 2-byte big-endian length and a payload,
/// text commands dispatched by verb (see <see cref="GameCommands"/>), and hooks for tests to inject faults.
/// </summary>
public sealed class GameServer : IAsyncDisposable, IDisposable
{
    private readonly Socket listener;
    private readonly Dictionary<string, Action<GameSession, byte[]>> handlers = new(StringComparer.Ordinal);
    private readonly List<GameSession> sessions = new();
    private readonly List<Task> sessionTasks = new();
    private readonly CancellationTokenSource stopping = new();
    private readonly Task acceptLoop;
    private int nextId;

    private GameServer(int port, GameServerOptions options)
    {
        Options = options;
        GameCommands.Register(this);
        listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            listener.Bind(new IPEndPoint(IPAddress.Loopback, port));
            listener.Listen(128);
        }
        catch
        {
            listener.Dispose();
            throw;
        }
        Port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        acceptLoop = AcceptLoopAsync();
    }

    /// <summary>Starts listening on 127.0.0.1:<paramref name="port"/> (0 = any free port, see <see cref="Port"/>).</summary>
    public static GameServer Start(int port, GameServerOptions? options = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, IPEndPoint.MaxPort);
        return new GameServer(port, options ?? new GameServerOptions());
    }

    /// <summary>The bound port.</summary>
    public int Port { get; }

    public GameServerOptions Options { get; }

    /// <summary>The open connections, oldest first.</summary>
    public IReadOnlyList<GameSession> Sessions
    {
        get { lock (sessions) return sessions.ToArray(); }
    }

    /// <summary>Adds or replaces the handler of a verb; it gets the bytes after "verb|".</summary>
    public void Handle(string verb, Action<GameSession, byte[]> handler)
    {
        ArgumentNullException.ThrowIfNull(verb);
        ArgumentNullException.ThrowIfNull(handler);
        lock (handlers) handlers[verb] = handler;
    }

    /// <summary>Sends one frame with this payload to every open, non-silent connection.</summary>
    public void Broadcast(byte[] payload)
    {
        foreach (var session in Sessions)
            if (!session.IsSilent) session.Send(payload);
    }

    /// <summary>Sends unframed bytes to every open, non-silent connection.</summary>
    public void SendRaw(byte[] bytes)
    {
        foreach (var session in Sessions)
            if (!session.IsSilent) session.SendRaw(bytes);
    }

    /// <summary>
    /// Closes every connection the server holds: gracefully after queued writes, or with a TCP reset. A client's
    /// connect completes before the accept loop takes the connection, so a caller that closes right after a client
    /// connected waits for it first (<see cref="WaitForConnections"/>).
    /// </summary>
    public void CloseConnections(bool reset = false)
    {
        foreach (var session in Sessions) session.Close(reset);
    }

    /// <summary>Waits until at least <paramref name="count"/> connections are open; false when the time ran out.</summary>
    public bool WaitForConnections(int count, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (Sessions.Count < count)
        {
            if (DateTime.UtcNow >= deadline) return false;
            Thread.Sleep(5);
        }
        return true;
    }

    /// <summary>Random bytes from a fixed seed, for garbage injection.</summary>
    public static byte[] Garbage(int count, int seed = 12345)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    internal void Dispatch(GameSession session, byte[] payload)
    {
        var (verb, rest) = GamePayload.Split(payload);
        Action<GameSession, byte[]>? handler;
        lock (handlers) handlers.TryGetValue(verb, out handler);
        if (handler is null)
        {
            session.Send(GameCommands.UnknownCommand(verb));
            return;
        }
        try { handler(session, rest); }
        catch (Exception e) { session.Send(GamePayload.Text("error|" + e.GetType().Name + ": " + e.Message)); }
    }

    internal void Forget(GameSession session)
    {
        lock (sessions) sessions.Remove(session);
    }

    private async Task AcceptLoopAsync()
    {
        while (!stopping.IsCancellationRequested)
        {
            Socket socket;
            try { socket = await listener.AcceptAsync(stopping.Token).ConfigureAwait(false); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                if (stopping.IsCancellationRequested) return;
                continue;
            }
            socket.NoDelay = true;
            var session = new GameSession(this, socket, Interlocked.Increment(ref nextId), Options.SilentOnConnect);
            lock (sessions)
            {
                sessions.Add(session);
                sessionTasks.RemoveAll(t => t.IsCompleted);
                sessionTasks.Add(Task.Run(session.RunAsync));
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (stopping.IsCancellationRequested) return;
        stopping.Cancel();
        listener.Dispose();
        await acceptLoop.ConfigureAwait(false);
        Task[] running;
        lock (sessions)
        {
            foreach (var session in sessions) session.Close(reset: true);
            running = sessionTasks.ToArray();
        }
        await Task.WhenAll(running).ConfigureAwait(false);
        stopping.Dispose();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
