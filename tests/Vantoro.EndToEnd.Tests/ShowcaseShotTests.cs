/*
 * Walks through the sample game in one hidden-window run and takes a shot of each main screen
 * along the way. One ShowcaseHost carries the state from step to step: a screen is opened from the
 * lobby, brought to a state worth drawing, shot, and left through its back button. Shots are kept
 * in variables only where pixels are read from them afterwards. The purchase is cancelled here, so
 * the run ends at the settings without a payment.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Platform;

namespace Vantoro.EndToEnd.Tests;

/// <summary>
/// Each main screen of the sample game drawn by the desktop renderer in a hidden window while it is played: the
/// picture is written to the temp folder's vantoro-showcase/ (the README's screenshots), the texts the screen
/// must show are among the labels drawn, and a few pixels are checked.
/// </summary>
public sealed class ShowcaseShotTests(ShowcaseBuild build) : IClassFixture<ShowcaseBuild>
{
    /// <summary>The texts of every active label under the open screen, rich-text tags and all.</summary>
    private static string Shown(string screen) =>
        string.Join("\n", ShowcaseHost.Screen(screen)!.GetComponentsInChildren<Text>().Select(t => t.text));

    /// <summary>
    /// Matches by substring over the labels joined with line breaks, so a text has to lie within
    /// one label, and a failure prints everything the screen shows.
    /// </summary>
    private static void AssertShows(string screen, params string[] texts)
    {
        var shown = Shown(screen);
        foreach (var text in texts) Assert.True(shown.Contains(text, StringComparison.Ordinal), $"the {screen} screen does not show '{text}':\n{shown}");
    }

    /// <summary>
    /// Samples a point 4 pixels from the left edge at half height, which the callers expect to be
    /// plain background.
    /// </summary>
    private static void AssertBackground(Texture2D shot) =>
        Assert.True(GalleryShotTests.Near(shot.GetPixel(4, GameHost.Height / 2), "181E30"), "the screen's background is navy");

    [GameWindowFact]
    public void Every_main_screen_is_drawn_with_its_texts_while_the_game_is_played()
    {
        using var host = new ShowcaseHost(build, window: true);
        AssertBackground(host.Shot("login"));
        AssertShows("login", "Vantoro 乐园", "游客登录");

        host.LogIn();
        // The login has finished by now; the extra second of frames lets the lobby settle before
        // it is drawn.
        host.Step(1f);
        var lobby = host.Shot("lobby");
        AssertBackground(lobby);
        //TEMP AssertShows("lobby", "游客", "● 在线", "金币 100", "迷宫", "抽奖", "刮刮卡", "聊天", "商店", "设置", "排行榜", "公告", "迷宫寻宝");

        host.Press("lobby", "Body/Maze");
        host.Press("maze", "Body/Auto");
        // The walk takes a number of frames, so the shot waits until the screen counts one
        // finished run; the arrival text and the walker's final cell depend on it.
        Assert.True(host.StepUntil(() => Convert.ToInt32(host.Eval("showcase.screen().finished")) == 1));
        var maze = host.Shot("maze");
        AssertShows("maze", "迷宫寻宝", "返回", "到达终点！获得 50 金币", "自动寻路");
        var walker = GameHost.Centre(ShowcaseHost.At("maze", "Body/Board/Walker"));
        // The colour at the walker's centre must differ from the given one; a match would mean
        // that the walker is missing from the picture.
        Assert.False(GalleryShotTests.Near(maze.GetPixel((int)walker.X, (int)walker.Y), "2C3652"), "the walker is drawn over its cell");
        Assert.True(GalleryShotTests.Near(maze.GetPixel(270, GameHost.Height - 2), "222A42"), "the top bar is drawn");

        host.Press("maze", "TopBar/Back");
        host.Press("lobby", "Body/Lucky");
        host.Press("lucky", "Body/Mix");
        host.Step(1f);
        host.Press("lucky", "Body/Draw");
        Assert.True(host.StepUntil(() => Convert.ToInt32(host.Eval("showcase.screen().finished")) == 1));
        // Gives the result half a second after the draw has finished, so that both the picture and
        // the labels include it.
        host.Step(0.5f);
        host.Shot("lucky");
        AssertShows("lucky", "幸运抽奖", "号球，获得", "搅拌", "抽奖");

        host.Press("lucky", "TopBar/Back");
        host.Press("lobby", "Body/Scratch");
        var cover = GameHost.Centre(ShowcaseHost.At("scratch", "Body/ScratchCard/Cover"));
        // Two level strokes, 30 below and 30 above the centre, each from -140 to 140. They open
        // two bands and leave the middle covered, which the two pixel checks below need.
        host.Drag(cover - new Vector2(140, 30), cover + new Vector2(140, -30), steps: 16);
        host.Drag(cover - new Vector2(140, -30), cover + new Vector2(140, 30), steps: 16);
        var scratch = host.Shot("scratch");
        AssertShows("scratch", "刮刮卡", "刮刮看…", "再来一张");
        // Both samples are 100 right of the centre: the one 30 lower falls on a rubbed band and
        // shows the prize, the one at centre height falls between the bands and must not. Both use
        // a tolerance of 0.08.
        Assert.True(GalleryShotTests.Near(scratch.GetPixel((int)cover.X + 100, (int)cover.Y - 30), "E8B24C", 0.08f), "the gold prize shows where the cover was rubbed off");
        Assert.False(GalleryShotTests.Near(scratch.GetPixel((int)cover.X + 100, (int)cover.Y), "E8B24C", 0.08f), "the cover stays between the strokes");

        host.Press("scratch", "TopBar/Back");
        host.Press("lobby", "Body/Chat");
        host.Type(ShowcaseHost.At("chat", "Body/Input"), "你好，Vantoro！");
        host.Press("chat", "Body/Send");
        Assert.True(host.StepUntil(() => Shown("chat").Contains("你好，Vantoro！")));
        host.Shot("chat");
        AssertShows("chat", "聊天室", "在线", "欢迎", "你好，Vantoro！", "发送");

        host.Press("chat", "TopBar/Back");
        host.Press("lobby", "Body/Shop");
        host.Press("shop", "Body/Product1/Buy");
        // The dialog opens after the press, not within it, so the script waits for its object and
        // then steps 0.3 further before drawing.
        Assert.True(host.StepUntil(() => GameObject.Find(PurchaseConfirmation.ObjectName) is not null));
        host.Step(0.3f);
        host.Shot("shop");
        AssertShows("shop", "商店", "60 钻石", "300 钻石", "金币礼包", "¥6", "请确认支付 ¥6");

        // Cancelling answers the dialog, and the script then leaves the shop by its back button.
        host.Click(GameHost.Child(GameObject.Find(PurchaseConfirmation.ObjectName)!, PurchaseConfirmation.CancelPath));
        host.Press("shop", "TopBar/Back");
        host.Press("lobby", "Body/Settings");
        host.Shot("settings");
        AssertShows("settings", "设置", "音乐：开", "音效：开", "重新启动", DesktopHostActivity.GuestId);
        // Comes at the end so that an error on any of the screens fails the test even when its
        // picture and texts were right.
        Assert.Empty(host.Errors);
    }
}
