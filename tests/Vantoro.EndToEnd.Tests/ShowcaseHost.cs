using Vantoro.DevServer.Game;
using Vantoro.DevServer.Payments;
using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Net;
using Vantoro.Host.Ui;
using Vantoro.Platform;

namespace Vantoro.EndToEnd.Tests;

/// <summary>
/// The built sample game booted by the whole host against its own dev game server and order and verification
/// server (free ports, handed over as the server configuration's keys), up to the login screen. With
/// <c>prompt</c> the first run asks before downloading and the host presses the message box's confirm button.
/// </summary>
public sealed class ShowcaseHost : GameHost
{
    private readonly GameServer mGame;
    private readonly PaymentServer mPayments;

    public ShowcaseHost(ShowcaseBuild build, bool window = false, bool prompt = false, int? gamePort = null)
        : this(build, window, prompt, GameServer.Start(0), PaymentServer.Start(0), gamePort)
    {
    }

    private ShowcaseHost(ShowcaseBuild build, bool window, bool prompt, GameServer game, PaymentServer payments, int? gamePort)
        : base(build.Game, window, "vantoro-showcase", scene =>
        {
            // Connection events an earlier test's connection left behind must not reach this game.
            NetEventQueue.Clear();
            SprotoCommands.Register(game);
            GameConfig.Add("GAME_SERVER_PORT", (gamePort ?? game.Port).ToString());
            GameConfig.Add("URL_ORDER", payments.OrderUrl);
            GameConfig.Add("URL_VERIFY", payments.VerifyUrl);
            scene.WriteConfig(showMessageBox: prompt, showUpdata: true);
        }, host => ((ShowcaseHost)host).Booted())
    {
        mGame = game;
        mPayments = payments;
    }

    public GameServer GameServer => mGame;

    public PaymentServer Payments => mPayments;

    /// <summary>The question of the download prompt the boot confirmed, or null.</summary>
    public string? Prompted { get; private set; }

    private bool Booted()
    {
        // Once the box has started (its text is shown), a click on its confirm button answers it.
        if (Prompted is null && EngineObject.FindObjectOfType<MessageBox>() is { } box
            && Child(box.gameObject, MessageBox.CONTENT_PATH).GetComponent<Text>()!.text is { Length: > 0 } question)
        {
            Prompted = question;
            Click(Child(box.gameObject, MessageBox.YES_PATH));
        }
        return Screen("login") is not null;
    }

    /// <summary>The root of the open screen of that name, or null.</summary>
    public static GameObject? Screen(string name) => GameObject.Find("Screen:" + name);

    /// <summary>The name of the open screen.</summary>
    public string? Current => Eval("showcase.current()") as string;

    /// <summary>The object at the path under the open screen of that name.</summary>
    public static GameObject At(string screen, string path) =>
        Child(Screen(screen) ?? throw new InvalidOperationException($"the screen '{screen}' is not open"), path);

    public static string Text(string screen, string path) => At(screen, path).GetComponent<Text>()!.text;

    /// <summary>Clicks the object at the path under the open screen.</summary>
    public void Press(string screen, string path) => Click(At(screen, path));

    /// <summary>Opens a screen by name as the lobby's buttons do, and runs a frame.</summary>
    public GameObject Open(string name)
    {
        Lua.CallFunction("showcase.open", name);
        Step();
        return Screen(name) ?? throw new InvalidOperationException($"the screen '{name}' did not open:\n" + string.Join("\n", Errors));
    }

    /// <summary>Logs in as the guest from the login screen and waits for the lobby and the game server's login.</summary>
    public void LogIn()
    {
        Press("login", "Body/Guest");
        Assert.True(StepUntil(() => Screen("lobby") is not null), "no lobby after the login:\n" + string.Join("\n", Errors));
        Assert.True(StepUntil(() => Eval("require('game.session').isonline()") is true), "never online:\n" + string.Join("\n", Lines));
    }

    /// <summary>The kinds sdkmanager.onmessage received, oldest first.</summary>
    public string[] SdkKinds()
    {
        var joined = (string)Eval("table.concat(sdkmanager.received, '\\n')")!;
        return joined.Length == 0 ? [] : joined.Split('\n').Select(m => m.Split('|')[0]).ToArray();
    }

    /// <summary>The analytics log's lines so far.</summary>
    public static string[] Analytics() => AnalyticsLog.FilePath is { } path && File.Exists(path) ? File.ReadAllLines(path) : [];

    public override void Dispose()
    {
        base.Dispose();
        mGame.Dispose();
        mPayments.Dispose();
        NetEventQueue.Clear();
    }
}
