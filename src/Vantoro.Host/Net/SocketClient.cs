using System.Diagnostics;
using System.Net.Sockets;
using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Timers;

namespace Vantoro.Host.Net;

/// <summary>
/// The TCP connection to the game server: frames outgoing messages, cuts the incoming stream into messages
/// and reports connection events through <see cref="NetEventQueue"/>. Each connection has a thread of its own that
/// connects and then waits for bytes, so arriving bytes wake it directly; a drain that finds the event queue empty
/// reads what already arrived itself (<see cref="ConnectionReader"/>). A send on its own goes out at once,
/// as far as the socket takes it without waiting; sends in quick succession, and whatever the socket could not take,
/// go to one writer on the thread pool, each of its writes taking every frame that waits. A close by the scripts
/// lets the frames already sent go out before the stream ends. Sending, the connect time-out and closing run on the
/// main thread, which never waits for the network.
/// </summary>
public class SocketClient
{
    public const int CONNECT_TIMEOUT = 10;
    public const int MESSAGE_TIMEOUT = 10;
    public const int MAX_READ = 8192;

    // Guards client and sendQueue, and makes a closed connection's late completions drop their events.
    private readonly object clientLock = new();
    private TcpClient? client;
    private TimerManager? timerManager;
    private TimerInfo? timerInfo;
    private bool isRegister;

    // Frames waiting to be written on the current connection, one writer at a time; bytes count until their write
    // completes, so a server that stops reading fills the budget and the connection is closed instead of the memory.
    private SendQueue? sendQueue;
    // The current connection's receiving side, which the event queue's drain also reads from.
    private ConnectionReader? reader;

    /// <summary>The longest the reading thread waits for bytes before it waits again (MESSAGE_TIMEOUT seconds); shorter in tests.</summary>
    internal int ReceiveTimeoutMs { get; set; } = MESSAGE_TIMEOUT * 1000;

    // Sends closer together than this (a burst) are left to the pool's writer, which writes them as one batch.
    private static readonly long BatchWindowTicks = Stopwatch.Frequency / 20_000;
    private long lastSend;

    /// <summary>The build setting "SEND_QUEUE_MAX_BYTES": bytes that may wait to be sent before the connection is closed.</summary>
    public const string SendQueueSetting = "SEND_QUEUE_MAX_BYTES";

    private static long SendQueueLimit =>
        long.TryParse(BuildSettings.Get(SendQueueSetting), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var limit) && limit > 0
            ? limit
            : 4 << 20;

    /// <summary>Registers with the facade's <see cref="TimerManager"/> for the connect time-out; later calls do nothing until <see cref="OnRemove"/>.</summary>
    public void OnRegister() => OnRegister(AppFacade.Instance.GetManager<TimerManager>());

    /// <summary>Registers with the given timer manager for the connect time-out.</summary>
    public void OnRegister(TimerManager? timers)
    {
        if (isRegister) return;
        timerManager = timers;
        timerInfo = new TimerInfo(OnTimeOut);
        isRegister = true;
    }

    public void OnRemove()
    {
        if (!isRegister) return;
        isRegister = false;
        Close();
        if (timerInfo is not null && timerManager is not null && EngineObject.IsAlive(timerManager))
            timerManager.RemoveTimerEvent(timerInfo);
        timerManager = null;
        timerInfo = null;
    }

    public void SendConnect(string host, int port) => Connect(host, port);

    /// <summary>Sends the buffer's bytes as one frame, then closes the buffer.</summary>
    public void SendMessage(ByteBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        try { WriteMessage(buffer.Written()); }
        finally { buffer.Close(); }
    }

    public void SessionSend(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        WriteMessage(bytes);
    }

    /// <summary>Closes the connection; completions of the closed connection raise no more events.</summary>
    public void Close()
    {
        lock (clientLock) CloseLocked(graceful: true);
    }

    public bool IsConnected()
    {
        lock (clientLock) return client is { Connected: true };
    }

    private void Connect(string host, int port)
    {
        try
        {
            ArgumentException.ThrowIfNullOrEmpty(host);
            if (port is < 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(port), port, "A port is 0 to 65535.");
            if (timerManager is null || timerInfo is null || !EngineObject.IsAlive(timerManager))
                throw new InvalidOperationException("SocketClient has no timer manager for the connect time-out (not registered).");

            var address = HostHelper.ConvertIPAddress(host);
            var connecting = new TcpClient(address.family);
            lock (clientLock)
            {
                // A new connect replaces the old connection, which would otherwise keep reading and raising events.
                CloseLocked(graceful: true);
                client = connecting;
            }

            timerInfo.tick = 0;
            timerInfo.delete = false;
            timerManager.AddTimerEvent(timerInfo);

            connecting.SendTimeout = MESSAGE_TIMEOUT * 1000;
            connecting.NoDelay = true;
            new Thread(() => OnConnect(connecting, address.host, port)) { IsBackground = true, Name = "SocketClient" }.Start();
        }
        catch (Exception e)
        {
            EngineLog.Log("connect failed: " + e.Message);
            OnConnectFailed();
        }
    }

    // The connection's own thread: a failed attempt raises nothing here, the time-out reports it (closing the
    // client also ends an attempt still under way).
    private void OnConnect(TcpClient connecting, string host, int port)
    {
        try { connecting.Connect(host, port); }
        catch (Exception) { return; }

        SendQueue queue;
        ConnectionReader connectionReader;
        lock (clientLock)
        {
            if (client != connecting || !connecting.Connected) return;
            queue = sendQueue = new SendQueue(this, connecting);
            connectionReader = reader = new ConnectionReader(connecting.Client, arrived => OnReceive(connecting, arrived));
            // Queued before any read starts so that no message can overtake the connect event.
            NetEventQueue.Add(Protocal.Connect, null);
            NetEventQueue.AddReader(connectionReader);
        }
        try { OnRead(connecting, queue, connectionReader); }
        finally { NetEventQueue.RemoveReader(connectionReader); }
    }

    // Main thread, once per timer tick while a connect is pending.
    private void OnTimeOut()
    {
        if (timerManager is null || timerInfo is null) return;
        bool pending;
        lock (clientLock) pending = client is { Connected: false };
        if (!pending)
        {
            // Connected, or closed since (by the scripts or the peer): nothing left to time out.
            timerManager.RemoveTimerEvent(timerInfo);
            return;
        }
        if (timerInfo.tick < CONNECT_TIMEOUT) return;
        EngineLog.Log("connect failed: TIMEOUT!");
        timerManager.RemoveTimerEvent(timerInfo);
        OnConnectFailed();
    }

    private void OnConnectFailed()
    {
        Close();
        NetEventQueue.Add(Protocal.ConnectFailed, null);
    }

    private void WriteMessage(ReadOnlySpan<byte> message)
    {
        if (message.Length > ushort.MaxValue)
            throw new ArgumentException($"A message is at most {ushort.MaxValue} bytes; this one is {message.Length}.", nameof(message));

        SendQueue? queue;
        ReadOnlyMemory<byte> batch;
        lock (clientLock)
        {
            queue = client is { Connected: true } ? sendQueue : null;
            if (queue is null)
            {
                EngineLog.LogError("client.connected----->>false");
                return;
            }
            long limit = SendQueueLimit, wanted = queue.Queued + FrameCutter.HeaderSize + message.Length;
            if (wanted > limit)
            {
                EngineLog.LogError($"The game server is not reading: {wanted} bytes would wait to be sent, over the limit of {limit}; closing the connection.");
                Closed(queue.Connection, DisType.Exception);
                return;
            }
            long now = Stopwatch.GetTimestamp();
            bool alone = now - lastSend >= BatchWindowTicks;
            lastSend = now;
            // A writer runs: the frame goes with its next batch.
            if (!queue.Add(message)) return;
            // One of several sends in quick succession: the pool's writer takes them all in one write.
            if (!alone || !queue.TryNext(out batch))
            {
                ThreadPool.UnsafeQueueUserWorkItem(queue, preferLocal: false);
                return;
            }
            queue.SendInFlight = true;
        }
        // A send on its own goes out at once, as far as the socket takes it without waiting.
        int sent = NonBlockingSocket.Send(queue.Socket, batch.Span, out bool failed);
        if (failed) queue.WriteFailed = true;
        queue.SendInFlight = false;
        lock (clientLock)
        {
            queue.Sent(sent);
            if (!queue.TryNext(out _)) return;
        }
        ThreadPool.UnsafeQueueUserWorkItem(queue, preferLocal: false);
    }

    // The one writer of a connection, on the thread pool: writes what waits, in order and as one batch each time,
    // until nothing waits (and ends a connection closed meanwhile once it is written). A write that fails (or finds
    // no room for MESSAGE_TIMEOUT seconds) leaves the stream with a frame cut short, so the connection is closed.
    internal void OnWrite(SendQueue queue)
    {
        while (true)
        {
            ReadOnlyMemory<byte> batch;
            lock (clientLock)
            {
                if (!queue.TryNext(out batch)) return;
            }
            int sent;
            SocketError error;
            queue.SendInFlight = true;
            try { sent = queue.Socket.Send(batch.Span, SocketFlags.None, out error); }
            catch (ObjectDisposedException) { (sent, error) = (0, SocketError.Shutdown); }
            if (error != SocketError.Success) queue.WriteFailed = true;
            queue.SendInFlight = false;
            lock (clientLock)
            {
                if (error == SocketError.Success)
                {
                    queue.Sent(sent);
                    continue;
                }
                if (client == queue.Connection)
                {
                    EngineLog.LogError("OnWrite--->>>" + new SocketException((int)error).Message);
                    Closed(queue.Connection, DisType.Exception);
                }
                else queue.Drop();
                return;
            }
        }
    }

    // The connection's own thread after connecting: waits for bytes and reads them until the connection ends.
    private void OnRead(TcpClient connection, SendQueue queue, ConnectionReader connectionReader)
    {
        var socket = connection.Client;
        while (true)
        {
            try
            {
                // The wait's time-out only bounds each wait: a quiet server is no error, so wait on.
                if (!socket.Poll(TimeSpan.FromMilliseconds(ReceiveTimeoutMs), SelectMode.SelectRead)) continue;
            }
            catch (Exception)
            {
                OnDisconnected(connection, DisType.Exception);
                return;
            }
            switch (connectionReader.Read())
            {
                case ReadOutcome.Read:
                    continue;
                case ReadOutcome.Ended:
                    // A reset that a write met first reads as a plain end here: ask the writer, once its write is back.
                    SpinWait.SpinUntil(() => !queue.SendInFlight, MESSAGE_TIMEOUT * 1000);
                    OnDisconnected(connection, queue.WriteFailed ? DisType.Exception : DisType.Disconnect);
                    return;
                case ReadOutcome.Failed:
                    OnDisconnected(connection, DisType.Exception);
                    return;
                default:
                    return;
            }
        }
    }

    // Queues the messages of one read in one hand-off; false once the connection is no longer the current one.
    private bool OnReceive(TcpClient connection, List<byte[]> arrived)
    {
        lock (clientLock)
        {
            if (client != connection) return false;
            if (arrived.Count > 0) NetEventQueue.AddMessages(arrived);
            return true;
        }
    }

    private void OnDisconnected(TcpClient connection, DisType dis)
    {
        lock (clientLock) Closed(connection, dis);
    }

    // Under clientLock: closes the current connection and queues its event.
    private void Closed(TcpClient connection, DisType dis)
    {
        if (client != connection) return;
        CloseLocked(graceful: false);
        int code = dis == DisType.Exception ? Protocal.Exception : Protocal.Disconnect;
        var buffer = new ByteBuffer();
        buffer.WriteShort((ushort)code);
        NetEventQueue.Add(code, buffer);
    }

    // Under clientLock: forgets the current connection. A graceful close (the scripts', or a new connect) lets a
    // running writer finish what waits and then ends the stream in order; any other close drops it at once.
    private void CloseLocked(bool graceful)
    {
        if (client is null) return;
        var closing = client;
        var queue = sendQueue;
        client = null;
        // The old connection's writer may still hold its queue: the next connection gets its own.
        sendQueue = null;
        if (reader is not null) NetEventQueue.RemoveReader(reader);
        reader = null;
        if (queue is null) closing.Dispose();
        else if (!graceful) queue.Drop();
        else if (!queue.CloseWhenWritten()) queue.Shut();
    }
}
