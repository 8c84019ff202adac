using System.Net;
using System.Net.Sockets;
using Vantoro.DevServer.Game;
using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Net;
using Vantoro.Host.Tests.LuaHost;
using Vantoro.Host.Tests.LuaNet;
using Vantoro.Host.Timers;
using Vantoro.Host.Ui;

namespace Vantoro.Host.Tests.LuaApi;

/// <summary>
/// The sample game's main.lua and its chat room, read from the game folder, against an in-process dev game server
/// (the player name is handed to the session as the login screen does once the platform has answered).
/// </summary>
public sealed class SampleLobbyTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly LuaHostScene mScene = new();
    private readonly GameServer mServer = GameServer.Start(0);

    public SampleLobbyTests()
    {
        NetEventQueue.Clear();
        AppFacade.Instance.RemoveCommand(NotiConst.PRELOAD);
        SprotoCommands.Register(mServer);
        EngineObject.Instantiate(BuiltinResources.LoadTemplate(LayerManager.UI_ROOT)!).name = LayerManager.UI_ROOT;
        AppFacade.Instance.AddManager<LayerManager>().Initialize();
        AppFacade.Instance.AddManager<TimerManager>();
        var loader = mScene.Lua.loader!;
        loader.BundleMode = false;
        loader.AddSearchPath(LuaNetPaths.GameLua);
        // The first frame starts the timer manager, which times connects out.
        mScene.Engine.Step(0.0001f);
    }

    public void Dispose()
    {
        if (AppFacade.Instance.GetManager<NetworkManager>() is { } network) EngineObject.DestroyImmediate(network);
        mScene.Dispose();
        mServer.Dispose();
        NetEventQueue.Clear();
    }

    private static string Text(string name) => GameObject.Find(name)!.GetComponent<Text>()!.text;

    /// <summary>Runs main.lua as the boot does (the file, main's start-up, then the network manager's start hook), with the chat room open.</summary>
    private void Boot(int port)
    {
        mScene.Run($"package.loaded['game.config'] = {{ host = '127.0.0.1', port = {port}, logLines = 12, maxChat = 60, reconnectDelay = 2, reconnectTries = 3 }}");
        Assert.NotNull(mScene.State.DoFile("main.lua"));
        // main() as it stands, but starting at the chat room: this scene has no assets for the login screen.
        mScene.Run("require('game.account').start(); require('game.session').init()");
        mScene.Run("showcase.start(LuaHelper.GetLayerManager().UIModule.gameObject, 'chat')");
        mScene.Run("require('game.session').open('玩家1234')");
        AppFacade.Instance.AddManager<NetworkManager>().Initialize();
    }

    private void FramesUntil(Func<bool> done, Func<string> what, float frame = 0.0001f)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, what() + "\n" + string.Join("\n", mScene.Errors));
            Thread.Sleep(1);
            mScene.Engine.Step(frame);
        }
    }

    [Fact]
    public void The_chat_room_logs_in_and_shows_chat_from_a_second_client()
    {
        Boot(mServer.Port);
        FramesUntil(() => Text("Status").StartsWith("在线", StringComparison.Ordinal), () => "the chat room never came online: " + Text("Status"));

        using var other = new SprotoGameClient(mServer.Port);
        other.Request("login", new() { ["name"] = "bob" }, session: 1);
        other.Request("chat", new() { ["text"] = "大家好" }, session: 2);

        FramesUntil(() => Text("ChatLog").Contains("大家好"), () => "the chat never reached the log: " + Text("ChatLog"));
        Assert.Contains("bob", Text("ChatLog"));
        Assert.Empty(mScene.Errors);
    }

    [Fact]
    public void A_refused_connection_shows_the_failure_and_a_retry_button()
    {
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();

        Boot(port);

        // Whole-second frames: the connect times out after ten timer ticks.
        FramesUntil(() => Text("Status") == "连接失败", () => "no failure shown: " + Text("Status"), frame: 1f);
        var retry = GameObject.Find("Retry")!;
        Assert.True(retry.activeSelf);

        retry.GetComponent<Button>()!.onClick.Invoke();

        Assert.False(retry.activeSelf);
        Assert.Equal("正在连接服务器…", Text("Status"));
    }

    [Fact]
    public void A_lost_connection_is_tried_again_three_times_then_the_retry_button_is_shown()
    {
        Boot(mServer.Port);
        FramesUntil(() => Text("Status").StartsWith("在线", StringComparison.Ordinal), () => "never online: " + Text("Status"));
        var retry = GameObject.Find("Screen:chat")!.transform.Find("Body/Retry")!.gameObject;

        mServer.Dispose();
        FramesUntil(() => Text("Status") == "连接已断开，2 秒后自动重连", () => "no reconnect announced: " + Text("Status"));
        Assert.False(retry.activeSelf);

        // Whole-second frames: each connect to the stopped server times out after ten timer ticks.
        FramesUntil(() => Text("Status") == "连接失败", () => "never gave up: " + Text("Status"), frame: 1f);
        Assert.True(retry.activeSelf);
        // Each failed try says so in the log.
        Assert.Equal(3, Text("ChatLog").Split("无法连接 127.0.0.1:" + mServer.Port).Length - 1);
    }
}
