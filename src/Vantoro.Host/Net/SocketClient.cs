using System.Buffers.Binary;
using System.Net.Sockets;
using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Timers;

namespace Vantoro.Host.Net;

/// <summary>
/// The TCP connection to the game server: frames outgoing messages, cuts the incoming stream into messages
/// and reports connection events through <see cref="NetEventQueue"/>. Socket completions run on background
/// threads; connecting, sending and the connect time-out run on the main thread.
/// </summary>
public class SocketClient
{
    public const int CONNECT_TIMEOUT = 10;
    public const int MESSAGE_TIMEOUT = 10;
    public const int MAX_READ = 8192;

    // Guards client and outStream, and makes a closed connection's late completions drop their events.
    private readonly object clientLock = new();
    private TcpClient? client;
    private NetworkStream? outStream;
    private TimerManager? timerManager;
    private TimerInfo? timerInfo;
    private bool isRegister;

    // Frames waiting to be written, one writer at a time; bytes count until their write completes, so a server
    // that stops reading fills the budget and the connection is closed instead of the memory.
    private readonly Queue<byte[]> sendQueue = new();
    private long queuedBytes;
    private bool sending;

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
        try { WriteMessage(buffer.ToBytes()); }
        finally { buffer.Close(); }
    }

    public void SessionSend(byte[] bytes) => WriteMessage(bytes);

    /// <summary>Closes the connection; completions of the closed connection raise no more events.</summary>
    public void Close()
    {
        lock (clientLock) CloseLocked();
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
                CloseLocked();
                client = connecting;
            }

            timerInfo.tick = 0;
            timerInfo.delete = false;
            timerManager.AddTimerEvent(timerInfo);

            connecting.SendTimeout = MESSAGE_TIMEOUT * 1000;
            connecting.ReceiveTimeout = MESSAGE_TIMEOUT * 1000;
            connecting.NoDelay = true;
            _ = OnConnect(connecting, connecting.ConnectAsync(address.host, port));
        }
        catch (Exception e)
        {
            EngineLog.Log("connect failed: " + e.Message);
            OnConnectFailed();
        }
    }

    // Background: a failed attempt raises nothing here, the time-out reports it.
    private async Task OnConnect(TcpClient connecting, Task attempt)
    {
        try { await attempt.ConfigureAwait(false); }
        catch (Exception) { return; }

        NetworkStream stream;
        lock (clientLock)
        {
            if (client != connecting || !connecting.Connected) return;
            try { stream = outStream = connecting.GetStream(); }
            catch (InvalidOperationException) { return; }
            // Queued before the first read starts so that no message can overtake the connect event.
            NetEventQueue.Add(Protocal.Connect, null);
        }
        await OnRead(connecting, stream).ConfigureAwait(false);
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

    private void WriteMessage(byte[] message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (message.Length > ushort.MaxValue)
            throw new ArgumentException($"A message is at most {ushort.MaxValue} bytes; this one is {message.Length}.", nameof(message));

        var frame = new byte[FrameCutter.HeaderSize + message.Length];
        BinaryPrimitives.WriteUInt16BigEndian(frame, (ushort)message.Length);
        message.CopyTo(frame, FrameCutter.HeaderSize);

        TcpClient? connection;
        NetworkStream? stream;
        bool start;
        lock (clientLock)
        {
            connection = client;
            stream = client is { Connected: true } ? outStream : null;
            if (stream is null)
            {
                EngineLog.LogError("client.connected----->>false");
                return;
            }
            var limit = SendQueueLimit;
            if (queuedBytes + frame.Length > limit)
            {
                EngineLog.LogError($"The game server is not reading: {queuedBytes + frame.Length} bytes would wait to be sent, over the limit of {limit}; closing the connection.");
                Closed(connection!, DisType.Exception);
                return;
            }
            sendQueue.Enqueue(frame);
            queuedBytes += frame.Length;
            start = !sending;
            sending = true;
        }
        if (start) _ = OnWrite(connection!, stream);
    }

    // The one writer of a connection: writes the queued frames in order until the queue is empty.
    private async Task OnWrite(TcpClient connection, NetworkStream stream)
    {
        while (true)
        {
            byte[] frame;
            lock (clientLock)
            {
                if (client != connection || sendQueue.Count == 0)
                {
                    if (client == connection) sending = false;
                    return;
                }
                frame = sendQueue.Peek();
            }
            try { await stream.WriteAsync(frame).ConfigureAwait(false); }
            catch (Exception e)
            {
                EngineLog.LogError("OnWrite--->>>" + e.Message);
                lock (clientLock)
                {
                    if (client == connection) sending = false;
                }
                return;
            }
            lock (clientLock)
            {
                if (client != connection) return;
                sendQueue.Dequeue();
                queuedBytes -= frame.Length;
            }
        }
    }

    // Background read loop of one connection; each connection has its own read buffer and frame cutter.
    private async Task OnRead(TcpClient connection, NetworkStream stream)
    {
        var byteBuffer = new byte[MAX_READ];
        var cutter = new FrameCutter();
        while (true)
        {
            int bytesRead;
            try { bytesRead = await stream.ReadAsync(byteBuffer.AsMemory(0, MAX_READ)).ConfigureAwait(false); }
            catch (Exception)
            {
                OnDisconnected(connection, DisType.Exception);
                return;
            }
            if (bytesRead < 1)
            {
                OnDisconnected(connection, DisType.Disconnect);
                return;
            }
            if (!OnReceive(connection, cutter, byteBuffer, bytesRead)) return;
        }
    }

    // False once the connection is no longer the current one.
    private bool OnReceive(TcpClient connection, FrameCutter cutter, byte[] bytes, int length)
    {
        lock (clientLock)
        {
            if (client != connection) return false;
            cutter.Append(bytes, length, OnReceivedMessage);
            return true;
        }
    }

    private static void OnReceivedMessage(byte[] payload) => NetEventQueue.Add(Protocal.Message, ByteBuffer.Received(payload));

    private void OnDisconnected(TcpClient connection, DisType dis)
    {
        lock (clientLock) Closed(connection, dis);
    }

    // Under clientLock: closes the current connection and queues its event.
    private void Closed(TcpClient connection, DisType dis)
    {
        if (client != connection) return;
        CloseLocked();
        int code = dis == DisType.Exception ? Protocal.Exception : Protocal.Disconnect;
        var buffer = new ByteBuffer();
        buffer.WriteShort((ushort)code);
        NetEventQueue.Add(code, buffer);
    }

    private void CloseLocked()
    {
        if (client is null) return;
        client.Dispose();
        client = null;
        outStream = null;
        sendQueue.Clear();
        queuedBytes = 0;
        sending = false;
    }
}
