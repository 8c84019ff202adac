using Vantoro.Host.App;

namespace Vantoro.Host.Net;

/// <summary>
/// The scripts' access to the game-server connection: connect, send, disconnect, and once per frame
/// the delivery of queued socket events to the Lua module "network".
/// </summary>
public class NetworkManager : Manager
{
    private const string LuaModule = "network";
    private const string OnMessage = LuaModule + ".onmessage";

    private SocketClient? socket;

    private SocketClient Socket => socket ??= new SocketClient();

    /// <summary>Registers the connection, then calls network.start() when the Lua host runs.</summary>
    public override void Initialize()
    {
        Socket.OnRegister();
        CallMethod("start");
    }

    /// <summary>Queues a socket event for the next frame's delivery; safe from any thread.</summary>
    public static void AddEvent(int _event, ByteBuffer? data) => NetEventQueue.Add(_event, data);

    /// <summary>Calls network.<paramref name="func"/> with <paramref name="args"/>; null while no Lua host runs or the scripts have no network module (a game without networking).</summary>
    public object?[]? CallMethod(string func, params object?[] args) =>
        AppFacade.Instance.GetManager(Util.LuaHostManager) is ILuaHost lua && lua.HasModule(LuaModule) ? Util.CallMethod(LuaModule, func, args) : null;

    public void Connect(string host, int port) => Socket.SendConnect(host, port);

    public void SendMessage(ByteBuffer buffer) => Socket.SendMessage(buffer);

    public void Disconnect() => Socket.Close();

    public bool IsConnected() => Socket.IsConnected();

    protected override void Update()
    {
        using var part = Vantoro.Engine.FrameProfiler.Measure(Vantoro.Engine.FramePart.Network);
        while (NetEventQueue.TryTake(out int code, out var data))
        {
            switch (code)
            {
                case Protocal.Message:
                    // The busiest call: no argument or result arrays, no name put together, the payload as it came.
                    if (AppFacade.Instance.GetManager(Util.LuaHostManager) is ILuaHost lua && lua.HasModule(LuaModule))
                        lua.CallWithBytes(OnMessage, data?.ReadBuffer() ?? []);
                    break;
                case Protocal.Connect:
                    CallMethod("onconnected");
                    break;
                case Protocal.ConnectFailed:
                    CallMethod("onconnectfailed");
                    break;
                case Protocal.Disconnect:
                    CallMethod("ondisconnected");
                    break;
                case Protocal.Exception:
                    CallMethod("onexception");
                    break;
            }
        }
    }

    protected override void OnDestroy()
    {
        socket?.OnRemove();
        Util.Log("NetworkManager was destroy");
    }
}
