/*
 * Plays the sample game end to end with simulated clicks, drags and typing, then checks label
 * texts, wallet values read from Lua, SDK event kinds, payment requests and analytics lines. The
 * build is shared through a class fixture, while a test makes its own ShowcaseHost and disposes it
 * when it ends. The usual path is LoggedIn, then a lobby button or Open to reach a screen, then an
 * action, with Step or StepUntil running frames before the result is read. Screen lookups are
 * static and take no host, so they read engine state that does not belong to one host object. Coin
 * payouts are measured against a balance read beforehand; diamond checks count from zero.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text;
using Vantoro.DevServer.Payments;
using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Ui.Lines;
using Vantoro.Host.Ui.Links;
using Vantoro.Platform;

namespace Vantoro.EndToEnd.Tests;

/// <summary>The sample game played through the whole host with pointer clicks and typing against its dev servers.</summary>
public sealed class ShowcaseTests(ShowcaseBuild build) : IClassFixture<ShowcaseBuild>
{
    /// <summary>
    /// Asks the game's Lua wallet module instead of reading the label on screen, so a payout can be
    /// checked apart from its display. Convert accepts whichever numeric type the Lua number
    /// arrives as.
    /// </summary>
    private static int Coins(ShowcaseHost host) => Convert.ToInt32(host.Eval("require('game.wallet').coins()"));

    private static int Diamonds(ShowcaseHost host) => Convert.ToInt32(host.Eval("require('game.wallet').diamonds()"));

    /// <summary>
    /// The counter belongs to the screen that is open at the moment of the call, so read it before
    /// leaving that screen. It counts finished rounds: the scratch test sees 1 after its first card
    /// and 2 after the next one.
    /// </summary>
    private static int Finished(ShowcaseHost host) => Convert.ToInt32(host.Eval("showcase.screen().finished"));

    /// <summary>
    /// The caller owns the returned host and must dispose it, which is why the tests hold it with
    /// using. The host stands in the lobby when this returns.
    /// </summary>
    private static ShowcaseHost LoggedIn(ShowcaseBuild build)
    {
        var host = new ShowcaseHost(build);
        host.LogIn();
        return host;
    }

    [Fact]
    public void A_first_run_asks_before_downloading_and_the_guest_login_opens_the_lobby()
    {
        // With the prompt on, the update question is asked and its text is kept in Prompted. The
        // login screen is already up when the constructor returns, since its label is read below
        // without a step.
        using var host = new ShowcaseHost(build, prompt: true);
        Assert.StartsWith("更新需要下载", host.Prompted);
        Assert.Equal("游客登录", ShowcaseHost.Text("login", "Body/Guest/Label"));

        host.LogIn();

        Assert.Equal("lobby", host.Current);
        // The display name is built from the last four characters of the guest id in upper case:
        // an id ending in 9f3a would show as 游客9F3A.
        Assert.Equal("游客" + DesktopHostActivity.GuestId[^4..].ToUpperInvariant(), ShowcaseHost.Text("lobby", "Body/TopBar/PlayerName"));
        Assert.Equal("● 在线", ShowcaseHost.Text("lobby", "Body/TopBar/Online"));
        // Comparing the whole list also fails on a repeated login event or an extra one.
        Assert.Equal(["LOGIN_SUCCEED"], host.SdkKinds());
        var analytics = ShowcaseHost.Analytics();
        Assert.Contains(analytics, l => l.Contains("SetAccount") && l.Contains(DesktopHostActivity.GuestId));
        Assert.Contains(analytics, l => l.Contains("setLoginSuccessBusiness") && l.Contains(DesktopHostActivity.GuestId));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_maze_walker_follows_the_found_route_to_the_flag_and_collects_the_reward()
    {
        using var host = LoggedIn(build);
        host.Press("lobby", "Body/Maze");
        Assert.Equal("maze", host.Current);
        // The balance and the walker's position are taken before the walk starts, as both serve as
        // baselines further down.
        int before = Coins(host);
        var walker = ShowcaseHost.At("maze", "Body/Board/Walker");
        var start = ((RectTransform)walker.transform).anchoredPosition;

        host.Press("maze", "Body/Auto");
        Assert.StartsWith("前进中", ShowcaseHost.Text("maze", "Body/Status"));
        var line = ShowcaseHost.At("maze", "Body/Board/Route").GetComponent<UILineRenderer>()!;
        // A bare segment from start to goal would have two points, so more than ten shows that the
        // line follows the route through the maze.
        Assert.True(line.Points.Count > 10, "the route is drawn as a line");
        host.Step(0.5f);
        // Half a second proves movement without assuming arrival. The wait below ends on the
        // finish counter, and the status text becomes the failure message if the walker gets
        // stuck.
        Assert.NotEqual(start, ((RectTransform)walker.transform).anchoredPosition);
        Assert.True(host.StepUntil(() => Finished(host) == 1), ShowcaseHost.Text("maze", "Body/Status"));

        var goal = ((RectTransform)ShowcaseHost.At("maze", "Body/Board/Goal").transform).anchoredPosition;
        // The walker gets here by moving over many frames, so its position has a tolerance of half
        // a unit. The last point of the route line is compared with the goal exactly.
        Assert.True(Vector2.Distance(goal, ((RectTransform)walker.transform).anchoredPosition) < 0.5f, "the walker stands on the flag");
        Assert.Equal(goal, line.Points[^1].Position);
        Assert.Equal("到达终点！获得 50 金币", ShowcaseHost.Text("maze", "Body/Status"));
        // Each coin picked up on the way is worth 5.
        Assert.Equal(before + 50 + 5 * Convert.ToInt32(host.Eval("showcase.screen().collected")), Coins(host));
        Assert.Contains(ShowcaseHost.Analytics(), l => l.Contains("OnMissionCompleted") && l.Contains("maze"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_reloaded_screen_module_builds_the_open_screen_again()
    {
        using var host = LoggedIn(build);
        host.Open("maze");
        // This tap changes the status text, so finding the opening hint again after the reload
        // shows that the screen was built afresh and did not keep its state.
        host.Press("maze", "Body/Board/Cell_2_10");
        var before = ShowcaseHost.Screen("maze");

        // Calls the module's reload hook directly; the step then lets a frame pass before the old
        // screen object is checked for destruction.
        host.Eval("require('screens.maze').on_reload()");
        host.Step();

        Assert.True(before!.IsDestroyed);
        Assert.Equal("maze", host.Current);
        Assert.Equal("点击地面，小人会沿最短路线走过去", ShowcaseHost.Text("maze", "Body/Status"));
        // In Lua the "and" stops at a missing on_reload, so a module without the hook raises no
        // error here. Either way, reloading a module whose screen is not open must leave the maze
        // showing.
        host.Eval("require('screens.lucky').on_reload and require('screens.lucky').on_reload()");
        Assert.Equal("maze", host.Current);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_tap_on_a_floor_cell_walks_there_and_a_second_tap_while_walking_is_ignored()
    {
        using var host = LoggedIn(build);
        host.Open("maze");
        host.Press("maze", "Body/Board/Cell_2_10");
        Assert.StartsWith("前进中… 共 2 步", ShowcaseHost.Text("maze", "Body/Status"));
        // The walk of two steps is still running at this tap. Had it been obeyed, the walker would
        // not be standing on Cell_2_10 a second later.
        host.Press("maze", "Body/Board/Cell_8_0");
        host.Step(1f);

        var walker = (RectTransform)ShowcaseHost.At("maze", "Body/Board/Walker").transform;
        var cell = (RectTransform)ShowcaseHost.At("maze", "Body/Board/Cell_2_10").transform;
        Assert.True(Vector2.Distance(cell.anchoredPosition, walker.anchoredPosition) < 0.5f);
        // Reaching an ordinary floor cell is not a finished round; that takes the flag.
        Assert.Equal(0, Finished(host));
    }

    [Fact]
    public void The_lucky_draw_mixes_the_balls_under_physics_and_pays_the_drawn_number()
    {
        using var host = LoggedIn(build);
        host.Press("lobby", "Body/Lucky");
        host.Press("lucky", "Body/Draw");
        // A draw before the balls were mixed is refused with a hint, so the first press of Draw
        // starts no round.
        Assert.Equal("请先搅拌小球", ShowcaseHost.Text("lucky", "Body/Status"));
        int before = Coins(host);

        host.Press("lucky", "Body/Mix");
        // The balls move in engine time, so the mixing lasts for as long as the test steps before
        // it draws.
        host.Step(1.5f);
        host.Press("lucky", "Body/Draw");
        // The ball in flight is not taken back by a new round.
        host.Press("lucky", "Body/Mix");
        Assert.Equal("出球中，请稍候", ShowcaseHost.Text("lucky", "Body/Status"));
        // Which ball comes out is left to the physics. The test therefore waits for the finish
        // counter and takes the number from the status text instead of expecting a fixed one.
        Assert.True(host.StepUntil(() => Finished(host) == 1), ShowcaseHost.Text("lucky", "Body/Status"));

        var status = ShowcaseHost.Text("lucky", "Body/Status");
        var match = System.Text.RegularExpressions.Regex.Match(status, @"^抽中 ([1-9]) 号球，获得 (\d+) 金币$");
        Assert.True(match.Success, status);
        // The first group is the ball number, 1 to 9, and the second the coins, at ten coins a
        // number: ball 7 must pay 70.
        Assert.Equal(int.Parse(match.Groups[1].Value) * 10, int.Parse(match.Groups[2].Value));
        Assert.Equal(before + int.Parse(match.Groups[2].Value), Coins(host));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Rubbing_the_scratch_card_off_pays_its_prize_once_and_a_new_card_deals_again()
    {
        using var host = LoggedIn(build);
        host.Press("lobby", "Body/Scratch");
        int before = Coins(host);
        // The prize is already written on the card before it is rubbed, so the expected payout is
        // read up front: "金币 ×30" gives 30.
        var prize = int.Parse(ShowcaseHost.Text("scratch", "Body/ScratchCard/Prize/Text").Replace("金币 ×", ""));
        var cover = ShowcaseHost.At("scratch", "Body/ScratchCard/Cover");
        var corners = new Vector3[4];
        ((RectTransform)cover.transform).GetWorldCorners(corners);

        Scratch(host, corners);
        Assert.Equal(1, Finished(host));
        Assert.Equal("恭喜获得 " + prize + " 金币", ShowcaseHost.Text("scratch", "Body/Status"));
        Assert.Equal(before + prize, Coins(host));
        host.Step(0.5f);
        // After half a second of steps the coin must have reached its full size of 80 by 80.
        Assert.Equal(new Vector2(80, 80), ((RectTransform)ShowcaseHost.At("scratch", "Body/Coin").transform).sizeDelta);
        // Rubs the same card once more: it has paid already, so the balance must not move.
        Scratch(host, corners);
        Assert.Equal(before + prize, Coins(host));

        host.Press("scratch", "Body/Again");
        Assert.Equal("按住鼠标刮开涂层", ShowcaseHost.Text("scratch", "Body/Status"));
        Scratch(host, corners);
        // A new card does not reset the counter, so its payout makes it 2. The corners measured
        // for the first card serve here too, because the cover stays in the same place.
        Assert.Equal(2, Finished(host));
        Assert.Empty(host.Errors);
    }

    /// <summary>Rubs the whole rectangle off in horizontal strokes, 16 pixels apart.</summary>
    private static void Scratch(ShowcaseHost host, Vector3[] corners)
    {
        // Corners 0 and 2 lie diagonally opposite, so their minimum and maximum span the rectangle
        // whichever way the corners are ordered or the y axis points.
        float left = MathF.Min(corners[0].X, corners[2].X), right = MathF.Max(corners[0].X, corners[2].X);
        float top = MathF.Min(corners[0].Y, corners[2].Y), bottom = MathF.Max(corners[0].Y, corners[2].Y);
        // Strokes start 4 pixels inside the low edge and stay 2 pixels off the sides, which keeps
        // the pointer on the card. For a card from y 100 to 200 they run at 104, 120, 136, 152,
        // 168 and 184; 200 is no longer below the edge.
        for (float y = top + 4; y < bottom; y += 16)
            host.Drag(new Vector2(left + 2, y), new Vector2(right - 2, y), steps: 12);
    }

    /// <summary>Says a line in the room as another player, over the server's text protocol.</summary>
    private static void SayAsAnotherPlayer(int port, string name, string text)
    {
        // A socket of its own makes the server see a second client, independent of the host's chat
        // connection.
        using var client = new TcpClient("127.0.0.1", port);
        var payload = Encoding.UTF8.GetBytes("chat|" + name + "|" + text);
        var frame = new byte[payload.Length + 2];
        // A frame is the payload length in two bytes, high byte first, and then the payload. The
        // length counts UTF-8 bytes, not characters: "chat|bob|欢迎" is 9 + 6 = 15 bytes, so the
        // header is 0, 15. A payload above 65535 bytes would not fit, as the casts drop the higher
        // bits.
        frame[0] = (byte)(payload.Length >> 8);
        frame[1] = (byte)payload.Length;
        payload.CopyTo(frame, 2);
        client.GetStream().Write(frame);
        client.GetStream().Flush();
        // The client is closed on return, so this pause leaves the server some real time to read
        // the line first.
        Thread.Sleep(50);
    }

    [Fact]
    public void A_chat_line_comes_back_from_the_room_and_the_room_is_joined_again_after_a_lost_connection()
    {
        using var host = LoggedIn(build);
        host.Press("lobby", "Body/Chat");
        Assert.StartsWith("在线", ShowcaseHost.Text("chat", "Body/Status"));

        host.Type(ShowcaseHost.At("chat", "Body/Input"), "大家好<b>");
        host.Press("chat", "Body/Send");
        // The line is shown after a round trip through the server, hence the wait. The "<" comes
        // back as the full-width "＜", so typed text cannot open a markup tag in the log.
        Assert.True(host.StepUntil(() => ShowcaseHost.Text("chat", "Body/LogBox/ChatLog").Contains("大家好＜b>")), ShowcaseHost.Text("chat", "Body/LogBox/ChatLog"));

        SayAsAnotherPlayer(host.GameServer.Port, "bob", "欢迎");
        Assert.True(host.StepUntil(() => ShowcaseHost.Text("chat", "Body/LogBox/ChatLog").Contains("欢迎")), ShowcaseHost.Text("chat", "Body/LogBox/ChatLog"));

        host.GameServer.CloseConnections();
        Assert.True(host.StepUntil(() => ShowcaseHost.Text("chat", "Body/Status").StartsWith("连接已断开，2 秒后自动重连")), ShowcaseHost.Text("chat", "Body/Status"));
        // The status promises a reconnect after 2 seconds; 2.2 seconds of engine time carries the
        // countdown past its end.
        host.Step(2.2f);
        Assert.True(host.StepUntil(() => ShowcaseHost.Text("chat", "Body/Status").StartsWith("在线")), ShowcaseHost.Text("chat", "Body/Status"));
        host.Type(ShowcaseHost.At("chat", "Body/Input"), "又回来了");
        host.Press("chat", "Body/Send");
        // Seeing a new line come back proves that the second connection carries chat in both
        // directions, which the status label alone would not show.
        Assert.True(host.StepUntil(() => ShowcaseHost.Text("chat", "Body/LogBox/ChatLog").Contains("又回来了")));
        // The automatic reconnect did the work, so the manual retry button must stay hidden.
        Assert.False(ShowcaseHost.At("chat", "Body/Retry").activeSelf);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_refused_connection_shows_the_failure_and_a_retry_button_that_connects_again()
    {
        // Port 0 lets the system pick a free port. Stopping the listener straight away leaves a
        // port number where nothing listens, so a connect to it fails.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        using var host = new ShowcaseHost(build, gamePort: port);
        // Logs in by hand because LoggedIn makes a host with the default game port, and this test
        // needs the closed one.
        host.Press("login", "Body/Guest");
        Assert.True(host.StepUntil(() => ShowcaseHost.Screen("lobby") is not null));
        host.Press("lobby", "Body/Chat");

        // The host gives up on a connect after ten seconds of its timer.
        host.Step(11f);
        Assert.True(host.StepUntil(() => ShowcaseHost.Text("chat", "Body/Status") == "连接失败"), ShowcaseHost.Text("chat", "Body/Status"));
        var retry = ShowcaseHost.At("chat", "Body/Retry");
        Assert.True(retry.activeSelf);
        Assert.Contains("无法连接 127.0.0.1:" + port, ShowcaseHost.Text("chat", "Body/LogBox/ChatLog"));

        host.Click(retry);
        Assert.False(retry.activeSelf);
        // Checks that the retry has begun a new attempt; how that attempt ends is not awaited
        // here.
        Assert.Equal("正在连接服务器…", ShowcaseHost.Text("chat", "Body/Status"));
    }

    /// <summary>
    /// Call this after pressing Buy: it steps until the confirmation dialog exists and returns it.
    /// If none appears, the test fails with the host's log lines as the message. No frame runs
    /// between the wait and the second lookup, so the dialog is still there.
    /// </summary>
    private static GameObject Dialog(ShowcaseHost host)
    {
        Assert.True(host.StepUntil(() => GameObject.Find(PurchaseConfirmation.ObjectName) is not null), string.Join("\n", host.Lines));
        return GameObject.Find(PurchaseConfirmation.ObjectName)!;
    }

    [Fact]
    public void A_purchase_is_ordered_confirmed_by_the_player_verified_and_only_then_paid_out()
    {
        using var host = LoggedIn(build);
        host.Press("lobby", "Body/Shop");
        host.Press("shop", "Body/Product1/Buy");
        var dialog = Dialog(host);
        Assert.StartsWith("订单 ", ShowcaseHost.Text("shop", "Body/Status"));
        // At this point the order exists but the player has not confirmed, so nothing may have
        // been credited.
        Assert.Equal(0, Diamonds(host));

        host.Click(GameHost.Child(dialog, PurchaseConfirmation.ConfirmPath));
        Assert.True(host.StepUntil(() => host.SdkKinds().Contains("VERIFY_SUCCEED")), string.Join("\n", host.Lines));
        // One more frame after the verify event lets the scripts act on it before the label and
        // the wallet are read.
        host.Step();

        Assert.Equal(["LOGIN_SUCCEED", "GENERATE_ORDER", "PURCHASE_SUCCEED", "VERIFY_SUCCEED"], host.SdkKinds());
        Assert.Equal("支付成功，获得 60 钻石", ShowcaseHost.Text("shop", "Body/Status"));
        Assert.Equal(60, Diamonds(host));
        // The server must have seen one order request followed by one verify request, and nothing
        // else.
        Assert.Equal([PaymentServer.OrderPath, PaymentServer.VerifyPath], host.Payments.Requests.Select(r => r.Path));
        Assert.Equal(DesktopHostActivity.GuestId, host.Payments.Requests[0].Field("uid"));
        // The order number sent for verification must turn up in the charge event as well, which
        // ties the analytics line to this very purchase.
        var orderno = host.Payments.Requests[1].Field(PaymentServer.OrderNumberField);
        Assert.Contains(ShowcaseHost.Analytics(), l => l.Contains("OnChargeSuccess") && l.Contains(orderno!));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_purchase_confirmed_after_the_shop_was_closed_is_still_paid_out()
    {
        using var host = LoggedIn(build);
        host.Open("shop");
        host.Press("shop", "Body/Product3/Buy");
        var dialog = Dialog(host);
        // The payment dialog is modal, so the script moves on (as a notification would take the player away).
        host.Open("lobby");
        // Read after the shop has closed and before the confirmation, so the difference below
        // comes from the late payout alone.
        int before = Coins(host);

        host.Click(GameHost.Child(dialog, PurchaseConfirmation.ConfirmPath));
        Assert.True(host.StepUntil(() => host.SdkKinds().Contains("VERIFY_SUCCEED")));
        host.Step();

        Assert.Equal(before + 1000, Coins(host));
        // This product pays coins, so the diamonds stay at 0. The lobby label must follow the
        // payout even though the purchase began on another screen.
        Assert.Equal("金币 " + (before + 1000) + "   钻石 0", ShowcaseHost.Text("lobby", "Body/TopBar/Wallet"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_cancelled_or_unverified_purchase_pays_nothing()
    {
        using var host = LoggedIn(build);
        host.Open("shop");
        host.Press("shop", "Body/Product2/Buy");
        host.Click(GameHost.Child(Dialog(host), PurchaseConfirmation.CancelPath));
        Assert.True(host.StepUntil(() => ShowcaseHost.Text("shop", "Body/Status") == "支付已取消"));

        // The verify request now answers with status 500, so the player confirms and yet the
        // purchase cannot be verified; the goods must be withheld.
        host.Payments.SetFault(PaymentServer.VerifyPath, new PaymentFault { Status = 500 });
        host.Press("shop", "Body/Product2/Buy");
        host.Click(GameHost.Child(Dialog(host), PurchaseConfirmation.ConfirmPath));
        Assert.True(host.StepUntil(() => ShowcaseHost.Text("shop", "Body/Status") == "支付验证失败，未发放商品"), ShowcaseHost.Text("shop", "Body/Status"));

        Assert.Equal(0, Diamonds(host));
        // The cancelled attempt leaves an order without a verify request, and the second attempt
        // adds one of each.
        Assert.Equal([PaymentServer.OrderPath, PaymentServer.OrderPath, PaymentServer.VerifyPath], host.Payments.Requests.Select(r => r.Path));
    }

    [Fact]
    public void The_sound_switches_are_saved_and_a_restart_runs_the_update_again_back_to_the_login()
    {
        using var host = LoggedIn(build);
        // The source sits on the main object, and the same reference is used again after the
        // restart, so the object has to outlive it.
        var music = AppFacade.Instance.MainObject!.GetComponent<AudioSource>()!;
        Assert.True(music.isPlaying);
        host.Press("lobby", "Body/Settings");
        var saved = Path.Combine(Application.persistentDataPath, Preferences.FileName);

        host.Press("settings", "Body/Music");
        Assert.False(music.isPlaying);
        Assert.Equal("音乐：关", ShowcaseHost.Text("settings", "Body/Music/Label"));
        // Opens the file anew, so this checks what is on disk and not a value in memory. The
        // default of 1 would be returned for a missing key, so 0 proves that the switch was
        // written.
        Assert.Equal(0, PreferenceStore.Open(saved).GetInt("Vantoro_BackSound", 1));
        host.Press("settings", "Body/Effects");
        Assert.Equal("音效：关", ShowcaseHost.Text("settings", "Body/Effects/Label"));
        Assert.Equal(0, PreferenceStore.Open(saved).GetInt("Vantoro_SoundEffect", 1));
        // Kept to show that the restart runs the scripts in a new Lua state instead of reusing
        // this one.
        var first = host.Lua.lua;

        host.Press("settings", "Body/Restart");
        Assert.True(host.StepUntil(() => host.Boots.Restarts == 1 && ShowcaseHost.Screen("login") is not null), string.Join("\n", host.Lines));

        Assert.Equal((2, 1), host.Boots);
        Assert.NotSame(first, host.Lua.lua);
        host.LogIn();
        Assert.False(music.isPlaying, "the switch stays off after the restart");
        host.Press("lobby", "Body/Settings");
        Assert.Equal("音乐：关", ShowcaseHost.Text("settings", "Body/Music/Label"));
        host.Press("settings", "Body/Music");
        Assert.True(music.isPlaying);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_lobby_pages_its_banners_links_its_news_and_recycles_a_thousand_leaderboard_rows()
    {
        using var host = LoggedIn(build);
        var dot = (string n) => ShowcaseHost.At("lobby", "Body/" + n).GetComponent<Image>()!.color;
        // This colour marks the dot of the current page: Dot1 has it at first, and after the swipe
        // Dot2 has it and Dot1 does not.
        Assert.True(GalleryShotTests.Near(dot("Dot1"), "E8B24C"));

        // A long swipe turns the banner page; the dots follow.
        var banners = GameHost.Centre(ShowcaseHost.At("lobby", "Body/Banners"));
        host.Drag(banners + new Vector2(150, 0), banners - new Vector2(150, 0), steps: 10);
        // The second of engine time lets the page settle before the dots are read.
        host.Step(1f);
        Assert.True(GalleryShotTests.Near(dot("Dot2"), "E8B24C"), "the second page is shown");
        Assert.False(GalleryShotTests.Near(dot("Dot1"), "E8B24C"));

        // The patched banner shows its grey stand-in until the patch set has brought the real picture.
        var patched = ShowcaseHost.At("lobby", "Body/Banners/Content/Banner4").GetComponent<RawImage>()!;
        Assert.True(host.StepUntil(() => patched.texture is { } t && t.GetPixel(20, 20).g > 0.55f), "the patched banner never arrived:\n" + string.Join("\n", host.Lines));

        // Only about a view's worth of row objects serve the thousand entries; the last entry is reachable.
        var content = ShowcaseHost.At("lobby", "Body/Ranking/Content");
        Assert.InRange(content.transform.childCount, 5, 12);
        // Position 0 is the bottom of the scroll range, so this jumps straight to the last entries
        // without dragging through a thousand rows.
        ShowcaseHost.At("lobby", "Body/Ranking").GetComponent<ScrollRect>()!.verticalNormalizedPosition = 0;
        host.Step(0.2f);
        var ranks = content.GetComponentsInChildren<Text>().Where(t => t.name == "Rank").Select(t => t.text).ToList();
        Assert.Contains("1000", ranks);
        // The list is searched for equal strings, so "1000" does not count as "1". The row of the
        // first entry must have been given to another one.
        Assert.DoesNotContain("1", ranks);
        Assert.InRange(content.transform.childCount, 5, 12);

        var news = ShowcaseHost.At("lobby", "Body/NewsPanel/News").GetComponent<HyperlinkText>()!;
        Assert.Equal(["maze", "scratch", "shop", "chat"], news.HrefInfos.Select(i => i.name));
        var box = news.HrefInfos[2].boxes[0];
        // The link's box is in the text's own coordinates, so its centre is transformed to a world
        // point, whose x and y serve as the click position. Index 2 is the shop link in the list
        // checked above.
        var at = news.transform.TransformPoint(new Vector3(box.center, 0));
        host.Click(new Vector2(at.X, at.Y));
        Assert.Equal("shop", host.Current);
        Assert.Empty(host.Errors);
    }
}
