using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Net;
using Vantoro.Host.Tests.LuaHost;
using Vantoro.Host.Timers;

namespace Vantoro.Host.Tests.LuaNet;

/// <summary>
/// A headless host with the real Lua host, a timer manager and the network manager on a manual clock; scripts come
/// from this folder and the game's script folder, and record what they see through the "recorder" module.
/// </summary>
internal sealed class LuaNetScene : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly LuaHostScene lua = new();

    public LuaNetScene()
    {
        NetEventQueue.Clear();
        // The splash would go on to "Preload" and the whole boot once a few seconds of the manual clock pass.
        AppFacade.Instance.RemoveCommand(NotiConst.PRELOAD);
        Timers = AppFacade.Instance.AddManager<TimerManager>();
        Network = AppFacade.Instance.AddManager<NetworkManager>();
        lua.UseScriptFolder();
        lua.Lua.loader!.AddSearchPath(LuaNetPaths.GameLua);
        lua.Lua.loader!.AddSearchPath(LuaNetPaths.Tests);
        // The first frame starts the timer manager: a tick now, then one per second of the clock.
        Engine.Step(0.0001f);
    }

    public TimerManager Timers { get; }

    public NetworkManager Network { get; }

    public Engine.Engine Engine => lua.Engine;

    public IEnumerable<string> Errors => lua.Errors;

    /// <summary>Every line the scripts recorded so far.</summary>
    public string[] Seen
    {
        get
        {
            var lines = (string?)lua.Run("return require('recorder').lines()") ?? "";
            return lines.Length == 0 ? [] : lines.Split('\n');
        }
    }

    /// <summary>Runs a test script that talks to the server at <paramref name="port"/>, then starts the network module as the boot does.</summary>
    public void Start(string script, int port)
    {
        lua.Run($"SERVER_PORT = {port}");
        lua.Run($"require '{script}'");
        Network.Initialize();
    }

    public object? Run(string code) => lua.Run(code);

    /// <summary>Short frames (so the timer does not tick) with real time between them, until the scripts recorded <paramref name="count"/> lines.</summary>
    public string[] FramesUntilSeen(int count)
    {
        var deadline = DateTime.UtcNow + Patience;
        string[] seen;
        while ((seen = Seen).Length < count)
        {
            Assert.True(DateTime.UtcNow < deadline, $"the scripts recorded {seen.Length} of {count} lines:\n" + string.Join("\n", seen));
            Thread.Sleep(1);
            Engine.Step(0.0001f);
        }
        return seen;
    }

    /// <summary>Frames of one second each: one timer tick per frame.</summary>
    public void Seconds(int count)
    {
        for (int i = 0; i < count; i++) Engine.Step(1f);
    }

    public void Dispose()
    {
        EngineObject.DestroyImmediate(Network);
        lua.Dispose();
        NetEventQueue.Clear();
    }
}
