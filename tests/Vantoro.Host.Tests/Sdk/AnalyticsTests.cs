/*
 * Checks which calls TDClient and RYTracking hand to the Java side, by reading them back from the
 * analytics log. Each test makes static calls, then compares the complete list from Calls, so a
 * surplus, missing or reordered call fails as well. HostScene supplies the log lines and is
 * disposed after each test. Refused calls must throw before they leave a line.
 */
using System.Text.Json;
using Vantoro.Engine;
using Vantoro.Host.Sdk;
using Vantoro.Host.Tests.App;
using Vantoro.Platform;

namespace Vantoro.Host.Tests.Sdk;

public sealed class AnalyticsTests : IDisposable
{
    private readonly HostScene mScene = new();

    public void Dispose() => mScene.Dispose();

    /// <summary>The logged calls as (class, method, arguments as JSON text).</summary>
    private List<(string Class, string Method, string Args)> Calls() => mScene.AnalyticsLines().Select(line =>
    {
        // The document is disposed when the lambda returns, so only strings leave it. GetRawText
        // keeps the JSON spelling, which lets the tests tell the number 1 from the text \"1\".
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        return (root.GetProperty("class").GetString()!, root.GetProperty("method").GetString()!, root.GetProperty("args").GetRawText());
    }).ToList();

    /// <summary>
    /// Pieces are split at the bar, then into key and value at the comma. In the first row c has no
    /// value and is skipped, and the 3 after d,2 is ignored. 3000000000 is above int.MaxValue and
    /// stays text, while blanks and a plus sign still parse as integers.
    /// </summary>
    public static TheoryData<string, string> CustomEvents => new()
    {
        { "a,1|b,x|c|d,2,3", """["e",{"a":1,"b":"x","d":2}]""" },
        { "", """["e",{}]""" },
        { "n,3000000000", """["e",{"n":"3000000000"}]""" },
        { "n, -4 |m,+5", """["e",{"n":-4,"m":5}]""" },
    };

    [Theory]
    [MemberData(nameof(CustomEvents))]
    public void CustomEvent_sends_integers_as_numbers_and_skips_pieces_without_a_value(string content, string args)
    {
        TDClient.CustomEvent("e", content);

        Assert.Equal([(GameAnalytics.ClassName, "OnEvent", args)], Calls());
    }

    /// <summary>
    /// The charge rows break one thing each: five pieces where six are needed, or a word in one of
    /// the two amounts. The ad rows have valid arguments and fail just because ADInit has not run.
    /// </summary>
    public static TheoryData<string, Action> RefusedCalls => new()
    {
        { "repeated custom key", () => TDClient.CustomEvent("e", "a,1|a,2") },
        { "five charge pieces", () => TDClient.ChargeRequest("o|iap|6|CNY|60") },
        { "charge amount not a number", () => TDClient.ChargeRequest("o|iap|six|CNY|60|alipay") },
        { "virtual amount not a number", () => TDClient.ChargeRequest("o|iap|6|CNY|lots|alipay") },
        { "ad pay before ad init", () => TDClient.ADPay("a,b,3,d,e") },
        { "ad register before ad init", () => TDClient.ADRegister("u") },
        { "ad login before ad init", () => TDClient.ADLogin("u") },
        { "ad role before ad init", () => TDClient.ADCreateRole("u") },
    };

    [Theory]
    [MemberData(nameof(RefusedCalls))]
    public void A_call_with_a_bad_parameter_fails_and_sends_nothing(string _, Action call)
    {
        // ThrowsAny also accepts derived exception types, so the rows may fail in different ways.
        Assert.ThrowsAny<Exception>(call);

        Assert.Empty(Calls());
    }

    /// <summary>
    /// The rows have too few pieces, a word for the amount, and an amount that is too large for an
    /// int.
    /// </summary>
    [Theory]
    [InlineData("a,b,3,d")]
    [InlineData("a,b,three,d,e")]
    [InlineData("a,b,3000000000,d,e")]
    public void ADPay_with_a_bad_parameter_after_ADInit_fails_and_sends_nothing_more(string param)
    {
        TDClient.ADInit("id", "channel");

        Assert.ThrowsAny<Exception>(() => TDClient.ADPay(param));

        // The one line is the ADInit call itself.
        Assert.Single(Calls());
    }

    [Fact]
    public void ChargeRequest_uses_the_first_six_pieces_and_parses_both_amounts()
    {
        TDClient.ChargeRequest("o1|iap.gem|6.5|CNY|60|alipay|extra");

        // The seventh piece is dropped. Both amounts must appear as JSON numbers, 6.5 and 60, not
        // as text.
        Assert.Equal([(GameAnalytics.ClassName, "OnChargeRequest", """["o1","iap.gem",6.5,"CNY",60,"alipay"]""")], Calls());
    }

    [Fact]
    public void Account_setters_are_ignored_before_SetAccount_and_reach_the_account_after()
    {
        // No account exists yet, so these two calls must leave no line, as the expected list shows
        // by starting with SetAccount.
        TDClient.SetLevel(5);
        TDClient.SetName("nobody");

        TDClient.SetAccount("p1");
        TDClient.SetLevel(6);
        TDClient.SetGender(2);

        Assert.Equal(
            [
                (GameAnalytics.ClassName, "SetAccount", """["p1"]"""),
                (GameAnalytics.AccountClassName, "SetLevel", """["p1",6]"""),
                (GameAnalytics.AccountClassName, "SetGender", """["p1",2]"""),
            ],
            Calls());
    }

    [Fact]
    public void Ad_tracking_calls_reach_the_Java_class_after_ADInit()
    {
        TDClient.ADInit("id", "ch");
        TDClient.ADRegister("u1");
        // The sixth piece is ignored and 600 is sent as a number.
        TDClient.ADPay("u1,o9,600,CNY,alipay,ignored");

        Assert.Equal(
            [
                (SdkStandIns.AdTrackingClass, "init", """[null,"id","ch"]"""),
                (SdkStandIns.AdTrackingClass, "onRegister", """["u1"]"""),
                (SdkStandIns.AdTrackingClass, "onPay", """["u1","o9",600,"CNY","alipay"]"""),
            ],
            Calls());
    }

    [Fact]
    public void Attribution_calls_pass_their_values_and_setEvent_adds_a_null()
    {
        RYTracking.init("key", "ch");
        RYTracking.setryzf("t1", "alipay", "CNY", 6.5f);
        RYTracking.setEvent("open_shop");
        RYTracking.setPrintLog(true);

        // A static field write is logged as \"set\" and the field name. The list also fixes the
        // null that setEvent adds after the event name.
        Assert.Equal(
            [
                (SdkStandIns.TrackingClass, "initWithKeyAndChannelId", """[null,"key","ch"]"""),
                (SdkStandIns.TrackingClass, "setPayment", """["t1","alipay","CNY",6.5]"""),
                (SdkStandIns.TrackingClass, "setEvent", """["open_shop",null]"""),
                (SdkStandIns.TrackingConstClass, "set DebugMode", "[true]"),
            ],
            Calls());
        // The write must also be readable, not just logged.
        Assert.True(new JavaClass(SdkStandIns.TrackingConstClass).GetStatic<bool>("DebugMode"));
    }

    [Fact]
    public void getDeviceId_gives_the_desktop_id()
    {
        Assert.Equal(SdkStandIns.DesktopDeviceId, RYTracking.getDeviceId());
        Assert.StartsWith("desktop-", SdkStandIns.DesktopDeviceId);
    }

    [Fact]
    public void An_unwritable_analytics_log_is_a_warning_and_not_a_failure()
    {
        // The folder does not exist, so the log file cannot be opened. The call must still return
        // normally and leave only a warning.
        AnalyticsLog.FilePath = Path.Combine(mScene.PersistentPath, "no such folder", "analytics.jsonl");

        TDClient.MissionBegin("m1");

        Assert.True(mScene.Log.Contains(LogLevel.Warning, "Analytics: could not write"));
    }
}
