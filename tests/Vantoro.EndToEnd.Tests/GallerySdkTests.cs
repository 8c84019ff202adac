/*
 * Clicks through the gallery's login, shop and sound screens and checks what reaches the Lua side,
 * the payment server, the saved preferences and the audio engine. SDK results arrive as messages
 * in the Lua table sdkmanager.received, which Messages reads and Kinds reduces to their names;
 * tests step the host until an expected kind appears, as results need not be there right after a
 * click. The purchase tests share BuyUntilTheDialogShows, then confirm or cancel in the dialog.
 * The two window tests also compare pixels of the drawn screens.
 */
using Vantoro.DevServer.Payments;
using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Platform;

namespace Vantoro.EndToEnd.Tests;

/// <summary>The gallery's login, shop and sound screens driven by pointer clicks through the whole host.</summary>
public sealed class GallerySdkTests(GalleryBuild build) : IClassFixture<GalleryBuild>
{
    /// <summary>The kinds <c>sdkmanager.onmessage</c> received, oldest first.</summary>
    private static string[] Kinds(GalleryHost host) => Messages(host).Select(m => m.Split('|')[0]).ToArray();

    /// <summary>
    /// Reads the whole received list afresh on each call by joining it in Lua with newlines and
    /// splitting it here. A message that itself held a newline would come back as two.
    /// </summary>
    private static string[] Messages(GalleryHost host)
    {
        var joined = (string)host.Lua.lua!.DoString("return table.concat(sdkmanager.received, '\\n')", "test")![0]!;
        // Splitting an empty string gives one empty entry, not none, so an empty list is handled
        // apart; otherwise Kinds would report one nameless message.
        return joined.Length == 0 ? [] : joined.Split('\n');
    }

    private static string Text(GameObject root, string path) => GalleryHost.Child(root, path).GetComponent<Text>()!.text;

    /// <summary>
    /// Call this only while the payment dialog is open: Find gives null otherwise, and the ! merely
    /// silences the compiler.
    /// </summary>
    private static GameObject Dialog() => GameObject.Find(PurchaseConfirmation.ObjectName)!;

    /// <summary>Opens the shop with <paramref name="payments"/>' addresses and presses "购买"; returns once the payment dialog shows.</summary>
    private static GameObject BuyUntilTheDialogShows(GalleryHost host, PaymentServer payments)
    {
        // The addresses of the test's own server are set before the shop opens and Buy is clicked,
        // so that the order request goes there.
        GameConfig.Add("URL_ORDER", payments.OrderUrl);
        GameConfig.Add("URL_VERIFY", payments.VerifyUrl);
        var root = host.Open("screens.shop");
        host.Click(GalleryHost.Child(root, "Body/Buy"));
        // The dialog appears only some frames after the click, so the host is stepped until it can
        // be found; on a timeout the host's log explains the failure.
        Assert.True(host.StepUntil(() => GameObject.Find(PurchaseConfirmation.ObjectName) is not null), string.Join("\n", host.Lines));
        return root;
    }

    [Fact]
    public void The_login_screen_logs_in_as_the_guest_and_copies_the_account()
    {
        using var host = new GalleryHost(build);
        var root = host.Open("screens.login");

        host.Click(GalleryHost.Child(root, "Body/Login"));
        Assert.True(host.StepUntil(() => Kinds(host).Contains("LOGIN_SUCCEED")));
        host.Click(GalleryHost.Child(root, "Body/Copy"));
        Assert.True(host.StepUntil(() => Kinds(host).Contains("COPY_SUCCEED")));

        Assert.Contains(DesktopHostActivity.GuestId, Text(root, "Body/Status"));
        // The click on Copy must have put the same account on the clipboard that the status label
        // shows.
        Assert.Equal(DesktopHostActivity.GuestId, GUIUtility.systemCopyBuffer);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_purchase_goes_order_then_the_players_confirmation_then_verification()
    {
        using var payments = PaymentServer.Start(0);
        // Declared after payments and therefore disposed before it, so the server outlives the
        // host that sends it requests.
        using var host = new GalleryHost(build);
        var root = BuyUntilTheDialogShows(host, payments);

        Assert.Equal(["GENERATE_ORDER"], Kinds(host));
        host.Click(Dialog().transform.Find(PurchaseConfirmation.ConfirmPath)!.gameObject);
        // Waiting for three messages, not for a given kind, lets the next check compare the
        // complete order of events.
        Assert.True(host.StepUntil(() => Kinds(host).Length == 3));

        Assert.Equal(["GENERATE_ORDER", "PURCHASE_SUCCEED", "VERIFY_SUCCEED"], Kinds(host));
        Assert.Equal("支付成功，获得 60 钻石", Text(root, "Body/Status"));
        Assert.Equal([PaymentServer.OrderPath, PaymentServer.VerifyPath], payments.Requests.Select(r => r.Path));
        // The order number is the second comma-separated field of the first message:
        // "GENERATE_ORDER|x,42,y" gives "42". The second request, the verification, must carry
        // that same number.
        Assert.Equal(Messages(host)[0].Split(',')[1], payments.Requests[1].Field(PaymentServer.OrderNumberField));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_cancelled_purchase_is_never_verified()
    {
        using var payments = PaymentServer.Start(0);
        using var host = new GalleryHost(build);
        var root = BuyUntilTheDialogShows(host, payments);

        host.Click(Dialog().transform.Find(PurchaseConfirmation.CancelPath)!.gameObject);
        Assert.True(host.StepUntil(() => Kinds(host).Contains("PURCHASE_CANCEL")));
        // Steps on after the cancel message so that a wrongly sent verification would have time to
        // reach the server before its requests are checked.
        host.Step(0.5f);

        Assert.Equal("支付已取消", Text(root, "Body/Status"));
        Assert.Equal([PaymentServer.OrderPath], payments.Requests.Select(r => r.Path));
    }

    [Fact]
    public void Music_and_effects_play_behind_switches_that_are_saved_in_the_preferences()
    {
        using var host = new GalleryHost(build);
        var root = host.Open("screens.sound");
        var music = AppFacade.Instance.MainObject!.GetComponent<AudioSource>()!;
        var saved = Path.Combine(Application.persistentDataPath, Preferences.FileName);
        Assert.True(music.isPlaying);
        Assert.Equal("demo_music", music.clip!.name);

        host.Click(GalleryHost.Child(root, "Body/Music"));
        Assert.False(music.isPlaying);
        // The default passed here is 1, so a result of 0 proves that the switch was written to the
        // file; a missing key would give 1.
        Assert.Equal(0, PreferenceStore.Open(saved).GetInt("Vantoro_BackSound", 1));
        Assert.Equal("音乐：关", Text(root, "Body/Music/Label"));
        host.Click(GalleryHost.Child(root, "Body/Music"));
        Assert.True(music.isPlaying);

        host.Click(GalleryHost.Child(root, "Body/Play"));
        // The two sounds playing are the music, switched on again above, and the effect just
        // started.
        Assert.Equal(2, host.Engine.Audio.PlayingCount);
        host.Step(0.3f);
        host.Click(GalleryHost.Child(root, "Body/Effects"));
        Assert.Equal(0, PreferenceStore.Open(saved).GetInt("Vantoro_SoundEffect", 1));
        host.Click(GalleryHost.Child(root, "Body/Play"));
        // Only the music is left: the first effect no longer counts, and with effects switched off
        // this click on Play must not add another.
        Assert.Equal(1, host.Engine.Audio.PlayingCount);

        // Leaving the screen must stop the music as well, though its AudioSource sits on the
        // facade's main object and not on the screen.
        GalleryHost.Child(root, "Back").GetComponent<Button>()!.onClick.Invoke();
        Assert.False(music.isPlaying);
        Assert.Empty(host.Errors);
    }

    [GalleryWindowFact]
    public void The_shops_payment_dialog_is_drawn_over_the_screen_and_a_click_on_confirm_pays()
    {
        using var payments = PaymentServer.Start(0);
        using var host = new GalleryHost(build, window: true);
        BuyUntilTheDialogShows(host, payments);

        var shot = host.Shot("shop-confirm");

        // Sample points are offsets from the window's centre: this one lies 210 to the left at
        // mid-height, on the panel and clear of the confirm button checked next.
        Assert.True(GalleryShotTests.Near(shot.GetPixel(GalleryHost.Width / 2 - 210, GalleryHost.Height / 2), "F5F0E6"), "the dialog's panel is drawn");
        Assert.True(GalleryShotTests.Near(shot.GetPixel(GalleryHost.Width / 2 - 175, GalleryHost.Height / 2 - 100), "F29926"), "its confirm button is orange");
        host.Click(Dialog().transform.Find(PurchaseConfirmation.ConfirmPath)!.gameObject);
        Assert.True(host.StepUntil(() => Kinds(host).Contains("VERIFY_SUCCEED")));
        host.Shot("shop-paid");
    }

    [GalleryWindowFact]
    public void The_login_and_sound_screens_draw_their_buttons()
    {
        using var host = new GalleryHost(build, window: true);
        var login = host.Open("screens.login");
        host.Click(GalleryHost.Child(login, "Body/Login"));
        Assert.True(host.StepUntil(() => Kinds(host).Contains("LOGIN_SUCCEED")));
        var loginShot = host.Shot("login");
        // Goes back from the login screen before the sound screen opens, so the second picture is
        // not taken with both open. The first shot is already held in loginShot for the checks
        // below.
        GalleryHost.Child(login, "Back").GetComponent<Button>()!.onClick.Invoke();
        host.Open("screens.sound");
        var soundShot = host.Shot("sound");

        Assert.True(GalleryShotTests.Near(loginShot.GetPixel(GalleryHost.Width / 2 - 120, GalleryHost.Height / 2 - 60), "3A60A0"), "the login button is blue");
        Assert.True(GalleryShotTests.Near(soundShot.GetPixel(GalleryHost.Width / 2 - 140, GalleryHost.Height / 2 - 100), "E8B24C"), "the effect button is gold");
    }
}
