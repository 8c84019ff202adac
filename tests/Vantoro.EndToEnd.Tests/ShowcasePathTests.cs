/*
 * Plays the sample game through one shared script, Play, which both tests run on a ShowcaseHost
 * that has already booted to the login screen. Play calls back with a screen's name as soon as its
 * texts are confirmed and while it is still open. The headless test collects the names to check
 * their order; the window test takes a shot in the callback and reads pixels from it. The steps
 * build on each other, since each one leaves the game on the screen the next one presses.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Platform;

namespace Vantoro.EndToEnd.Tests;

/// <summary>
/// The whole path a player takes through the sample game, played with synthetic pointer input and typing against
/// its dev servers: log in, each mini game to its end, a chat line that comes back, a purchase, the settings and
/// a restart. At each main screen the texts it must show are among its labels; in a hidden window each is also
/// drawn, written to the temp folder's vantoro-showcase/ (the README's screenshots) and checked by pixels.
/// </summary>
public sealed class ShowcasePathTests(ShowcaseBuild build) : IClassFixture<ShowcaseBuild>
{
    /// <summary>The texts of every active label under the open screen, rich-text tags and all.</summary>
    private static string Shown(string screen) =>
        string.Join("\n", ShowcaseHost.Screen(screen)!.GetComponentsInChildren<Text>().Select(t => t.text));

    /// <summary>
    /// Each text only has to occur somewhere in the joined labels, so a fixed fragment such as
    /// "号球，获得" matches whatever number and prize stand around it. The screen must be open.
    /// </summary>
    private static void AssertShows(string screen, params string[] texts)
    {
        var shown = Shown(screen);
        foreach (var text in texts) Assert.True(shown.Contains(text, StringComparison.Ordinal), $"the {screen} screen does not show '{text}':\n{shown}");
    }

    /// <summary>
    /// Reads the counter of the screen now open in Lua. Convert accepts whichever numeric type Eval
    /// hands back.
    /// </summary>
    private static int Finished(ShowcaseHost host) => Convert.ToInt32(host.Eval("showcase.screen().finished"));

    /// <summary>Plays the path; <paramref name="seen"/> gets each main screen's name once it shows what it must.</summary>
    private static void Play(ShowcaseHost host, Action<string> seen)
    {
        AssertShows("login", "Vantoro 乐园", "游客登录");
        seen("login");

        // LogIn returns once the lobby is open and the session is online, which the "● 在线" label
        // below relies on.
        host.LogIn();
        host.Step(1f);
        AssertShows("lobby", "游客", "● 在线", "金币 100", "迷宫", "抽奖", "刮刮卡", "聊天", "商店", "设置", "排行榜", "公告", "迷宫寻宝");
        seen("lobby");

        host.Press("lobby", "Body/Maze");
        host.Press("maze", "Body/Auto");
        Assert.True(host.StepUntil(() => Finished(host) == 1));
        AssertShows("maze", "迷宫寻宝", "返回", "到达终点！获得 50 金币", "自动寻路");
        seen("maze");

        host.Press("maze", "TopBar/Back");
        host.Press("lobby", "Body/Lucky");
        host.Press("lucky", "Body/Mix");
        host.Step(1f);
        host.Press("lucky", "Body/Draw");
        Assert.True(host.StepUntil(() => Finished(host) == 1));
        host.Step(0.5f);
        AssertShows("lucky", "幸运抽奖", "号球，获得", "搅拌", "抽奖");
        seen("lucky");

        host.Press("lucky", "TopBar/Back");
        host.Press("lobby", "Body/Scratch");
        // The centre is taken once, before rubbing, and serves as the origin for the strokes here
        // and in the loop below.
        var cover = GameHost.Centre(ShowcaseHost.At("scratch", "Body/ScratchCard/Cover"));
        // The signs make two level strokes, not a cross: the first runs from (-140, -30) to (140,
        // -30) around the centre, the second from (-140, 30) to (140, 30). The strip between them
        // stays covered, so the card is not finished yet.
        host.Drag(cover - new Vector2(140, 30), cover + new Vector2(140, -30), steps: 16);
        host.Drag(cover - new Vector2(140, -30), cover + new Vector2(140, 30), steps: 16);
        AssertShows("scratch", "刮刮卡", "刮刮看…", "再来一张");
        seen("scratch");
        // Thirteen strokes, 16 apart from -96 to 96 and 316 wide, rub off the rest. The card must
        // count as finished straight after them, without further waiting.
        for (float y = -96; y <= 96; y += 16) host.Drag(cover + new Vector2(-158, y), cover + new Vector2(158, y), steps: 12);
        Assert.Equal(1, Finished(host));
        AssertShows("scratch", "恭喜获得");

        host.Press("scratch", "TopBar/Back");
        host.Press("lobby", "Body/Chat");
        host.Type(ShowcaseHost.At("chat", "Body/Input"), "你好，Vantoro！");
        host.Press("chat", "Body/Send");
        Assert.True(host.StepUntil(() => Shown("chat").Contains("你好，Vantoro！")));
        AssertShows("chat", "聊天室", "在线", "欢迎", "你好，Vantoro！", "发送");
        seen("chat");

        host.Press("chat", "TopBar/Back");
        host.Press("lobby", "Body/Shop");
        host.Press("shop", "Body/Product1/Buy");
        Assert.True(host.StepUntil(() => GameObject.Find(PurchaseConfirmation.ObjectName) is not null));
        host.Step(0.3f);
        AssertShows("shop", "商店", "60 钻石", "300 钻石", "金币礼包", "¥6", "请确认支付 ¥6");
        seen("shop");
        // The dialog is found by its own object name, not by a path under the shop screen.
        // Confirming it leads to the 60 diamonds that the lobby must show now and again after the
        // restart.
        host.Click(GameHost.Child(GameObject.Find(PurchaseConfirmation.ObjectName)!, PurchaseConfirmation.ConfirmPath));
        Assert.True(host.StepUntil(() => Shown("shop").Contains("支付成功，获得 60 钻石")));

        host.Press("shop", "TopBar/Back");
        AssertShows("lobby", "钻石 60");
        host.Press("lobby", "Body/Settings");
        AssertShows("settings", "设置", "音乐：开", "音效：开", "重新启动", DesktopHostActivity.GuestId);
        seen("settings");

        host.Press("settings", "Body/Restart");
        // The restart count alone is not enough, because LogIn presses a button on the login
        // screen and needs it open.
        Assert.True(host.StepUntil(() => host.Boots.Restarts == 1 && ShowcaseHost.Screen("login") is not null));
        host.LogIn();
        AssertShows("lobby", "钻石 60");
        // Checked last, so it covers the errors of the whole path, restart included.
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_player_plays_the_whole_path_headless()
    {
        var seen = new List<string>();
        // With the prompt on, the host's boot also has to confirm the download box before the
        // login screen appears.
        using var host = new ShowcaseHost(build, prompt: true);
        Play(host, seen.Add);
        Assert.Equal(["login", "lobby", "maze", "lucky", "scratch", "chat", "shop", "settings"], seen);
    }

    [GameWindowFact]
    public void Every_main_screen_is_drawn_with_its_texts_while_the_path_is_played()
    {
        using var host = new ShowcaseHost(build, window: true);
        var shots = new Dictionary<string, Texture2D>();
        Play(host, screen =>
        {
            shots[screen] = host.Shot(screen);
            if (screen == "maze")
            {
                // Positions on the maze and scratch screens are read inside the callback because
                // At throws once the screen is closed.
                var walker = GameHost.Centre(ShowcaseHost.At("maze", "Body/Board/Walker"));
                Assert.False(GalleryShotTests.Near(shots[screen].GetPixel((int)walker.X, (int)walker.Y), "2C3652"), "the walker is drawn over its cell");
            }
            if (screen == "scratch")
            {
                var cover = GameHost.Centre(ShowcaseHost.At("scratch", "Body/ScratchCard/Cover"));
                // The point (100, -30) from the centre lies on the lower stroke, while (100, 0) is
                // 30 away from both strokes. This works only because the callback comes before the
                // loop that clears the whole card.
                Assert.True(GalleryShotTests.Near(shots[screen].GetPixel((int)cover.X + 100, (int)cover.Y - 30), "E8B24C", 0.08f), "the gold prize shows where the cover was rubbed off");
                Assert.False(GalleryShotTests.Near(shots[screen].GetPixel((int)cover.X + 100, (int)cover.Y), "E8B24C", 0.08f), "the cover stays between the strokes");
            }
        });

        foreach (var name in new[] { "login", "lobby", "settings" })
            Assert.True(GalleryShotTests.Near(shots[name].GetPixel(4, GameHost.Height / 2), "181E30"), $"the {name} screen's background is navy");
        // GetPixel counts y from the bottom, so Height - 2 is a row at the very top.
        Assert.True(GalleryShotTests.Near(shots["maze"].GetPixel(270, GameHost.Height - 2), "222A42"), "the top bar is drawn");
        Assert.True(GalleryShotTests.Near(shots["shop"].GetPixel(GameHost.Width / 2 - 210, GameHost.Height / 2), "F5F0E6"), "the payment dialog is drawn over the shop");
    }
}
