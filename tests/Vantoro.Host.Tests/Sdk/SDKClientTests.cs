/*
 * Follows SDKClient in both directions: host messages to the Lua scripts, and orders and
 * verifications to a local payment server. Received and WaitForMessages show what the scripts got,
 * and Payments.Requests what the server got, so a refused call can be shown to have sent nothing.
 * Web replies and activity messages arrive only as frames are stepped. SetFault makes the server
 * fail or answer with a chosen body for one path.
 */
using Vantoro.DevServer.Payments;
using Vantoro.Engine;
using Vantoro.Host.Sdk;

namespace Vantoro.Host.Tests.Sdk;

public sealed class SDKClientTests : IDisposable
{
    /// <summary>
    /// Five of the six fields an order needs. Tests append an order id as the sixth, or use it
    /// alone as an order that is too short.
    /// </summary>
    private const string Order = "1001,7,u_1001,2,official";
    private readonly SdkScene mScene = new();

    public void Dispose() => mScene.Dispose();

    private static SDKClient Client => SDKClient.GetInstance();

    [Theory]
    [InlineData("LOGIN|abc", "LOGIN", "abc")]
    [InlineData("KIND|first|second", "KIND", "first")]
    [InlineData("KIND|", "KIND", "")]
    [InlineData("|payload", "", "payload")]
    public void A_host_message_reaches_the_scripts_as_its_first_two_pieces(string message, string kind, string payload)
    {
        // Later pieces are dropped, so KIND|first|second gives first. An empty kind or payload is
        // still delivered.
        Client.OnMessage(message);

        Assert.Equal([(kind, payload)], mScene.Received());
        Assert.Contains("OnMessage:" + message, mScene.Host.HostLines);
    }

    [Fact]
    public void A_host_message_without_a_bar_is_dropped_with_a_log_line()
    {
        Client.OnMessage("LOGIN");

        Assert.Empty(mScene.Received());
        Assert.True(mScene.Host.Log.Contains(LogLevel.Warning, "without \"|\""));
    }

    [Fact]
    public void A_script_error_in_onmessage_is_logged_and_the_next_message_still_arrives()
    {
        // Wraps the script's handler so that BAD raises an error and other kinds pass on to the
        // first handler, which keeps recording.
        mScene.Lua.Run("local keep = sdkmanager.onmessage; sdkmanager.onmessage = function(k, p) if k == 'BAD' then error('broken handler') end keep(k, p) end");

        Client.OnMessage("BAD|x");
        Client.OnMessage("GOOD|y");

        Assert.Contains(mScene.Lua.Errors, e => e.Contains("broken handler"));
        Assert.Equal([("GOOD", "y")], mScene.Received());
    }

    [Fact]
    public void The_instance_lives_on_its_own_surviving_object_and_is_made_again_once_that_is_destroyed()
    {
        var first = Client;
        Assert.Same(first, SDKClient.GetInstance());
        Assert.Equal(SDKClient.GO_NAME, first.gameObject.name);
        // Being in this scene is what lets the object survive a scene change.
        Assert.Equal("DontDestroyOnLoad", first.gameObject.scene!.name);

        // Destroyed at once, not at the end of the frame, so the next GetInstance must notice it
        // and build another.
        EngineObject.DestroyImmediate(first.gameObject);

        Assert.NotSame(first, SDKClient.GetInstance());
    }

    [Fact]
    public void Messages_the_activity_sends_to_the_SDKClient_object_reach_the_scripts_in_the_next_frame()
    {
        Client.Login(1);
        Client.SetData("x", 5);
        // Both answers exist only after a frame has run; a script never gets one inside its own
        // call.
        Assert.Empty(mScene.Received());

        var messages = mScene.WaitForMessages(2);

        Assert.Equal("LOGIN_SUCCEED", messages[0].Kind);
        Assert.Contains("\"uid\":\"guest-", messages[0].Payload);
        Assert.Equal(("SET_DATA_SUCCEED", "x"), messages[1]);
    }

    [Fact]
    public void Without_a_host_activity_every_call_logs_and_nothing_comes_back()
    {
        using var scene = new SdkScene(withActivity: false);
        // Fetched after the second scene is made, so the calls run without an activity.
        var client = SDKClient.GetInstance();
        client.Login(1);
        client.Purchase("{}");
        scene.Engine.StepFrames(3);

        Assert.Equal(2, scene.Host.Count("Android Jave Object = NULL!!"));
        Assert.Empty(scene.Received());
    }

    [Fact]
    public void An_order_posts_the_first_six_fields_and_answers_with_the_order_id_and_the_servers_number()
    {
        Client.GenerateOrder(mScene.Payments.OrderUrl, Order + ",VT-9,extra");

        var (kind, payload) = Assert.Single(mScene.WaitForMessages(1));

        Assert.Equal("GENERATE_ORDER", kind);
        // The server picks the number after the comma, so only the order id in front of it can be
        // fixed.
        Assert.StartsWith("VT-9,", payload);
        var request = Assert.Single(mScene.Payments.Requests);
        // The fields are named by position, with VT-9 as orderid; the seventh, extra, is not sent.
        Assert.Equal(["userid=1001", "serverid=7", "uid=u_1001", "platformid=2", "channel=official", "orderid=VT-9"], request.Fields.Select(f => f.Key + "=" + f.Value));
        Assert.Contains("请求生成订单:" + mScene.Payments.OrderUrl + "   " + Order + ",VT-9,extra", mScene.Host.HostLines);
    }

    [Fact]
    public void An_order_reply_with_a_bar_is_cut_there()
    {
        // The reply becomes part of a bar-separated message, so the text after its bar is lost.
        mScene.Payments.SetFault(PaymentServer.OrderPath, new PaymentFault { Body = "N1|rest" });
        Client.GenerateOrder(mScene.Payments.OrderUrl, Order + ",VT-1");

        Assert.Equal([("GENERATE_ORDER", "VT-1,N1")], mScene.WaitForMessages(1));
    }

    /// <summary>
    /// A null fault stands for a working server and a file address that is refused. The dropped
    /// connection has an empty expected text, which matches any error, so that row checks just the
    /// prefix.
    /// </summary>
    public static TheoryData<string, PaymentFault?, string> OrderFailures => new()
    {
        { "HTTP error", new PaymentFault { Status = 500 }, "500" },
        { "dropped connection", new PaymentFault { Drop = true }, "" },
        { "not a web address", null, "is not an http or https address" },
    };

    [Theory]
    [MemberData(nameof(OrderFailures))]
    public void A_failed_order_is_logged_and_nothing_reaches_the_scripts(string name, PaymentFault? fault, string error)
    {
        if (fault is not null) mScene.Payments.SetFault(PaymentServer.OrderPath, fault);
        Client.GenerateOrder(fault is null ? "file:///etc/hostname" : mScene.Payments.OrderUrl, Order + ",VT-2");

        // The request fails some frames later, so the engine is stepped until the error is logged.
        Assert.True(mScene.Host.StepUntilDone(() => mScene.Host.Log.Contains(LogLevel.Error, "生成订单号失败!")), name);
        Assert.Contains(mScene.Host.Log.Entries, e => e.Text.StartsWith("生成订单号失败!") && e.Text.Contains(error));
        mScene.Engine.StepFrames(2);
        Assert.Empty(mScene.Received());
    }

    [Fact]
    public void An_order_with_fewer_than_six_fields_is_refused_before_anything_is_sent()
    {
        // Five fields without an order id.
        Client.GenerateOrder(mScene.Payments.OrderUrl, Order);
        mScene.Engine.StepFrames(2);

        Assert.True(mScene.Host.Log.Contains(LogLevel.Error, "needs 6 comma-separated fields"));
        Assert.Empty(mScene.Payments.Requests);
        Assert.Empty(mScene.Received());
    }

    /// <summary>
    /// Fetches a number the server has really issued, so that Verify can succeed. It then empties
    /// the scripts' received table, so callers count their messages from zero, and strips the
    /// leading \"VT-3,\".
    /// </summary>
    private string OrderNumber()
    {
        Client.GenerateOrder(mScene.Payments.OrderUrl, Order + ",VT-3");
        var payload = mScene.WaitForMessages(1)[0].Payload;
        Assert.True((bool)mScene.Lua.Run("received = {} return true")!);
        return payload["VT-3,".Length..];
    }

    [Fact]
    public void A_verified_order_answers_succeed_with_the_parameter_and_a_second_verification_is_refused()
    {
        // The bar in the note travels whole in the form but cuts the parameter in the answer, as
        // the expected payloads show.
        var param = $$"""{"orderno":"{{OrderNumber()}}","amount":6,"test":true,"note":"a|b"}""";

        Client.Verify(mScene.Payments.VerifyUrl, param);
        Assert.Equal([("VERIFY_SUCCEED", param[..param.IndexOf('|')])], mScene.WaitForMessages(1));
        Client.Verify(mScene.Payments.VerifyUrl, param);
        // The server answers 1 for an order already verified, and the payload is that 1, a # and
        // the parameter.
        Assert.Equal(("VERIFY_FAILED", "1#" + param[..param.IndexOf('|')]), mScene.WaitForMessages(2)[1]);

        var form = mScene.Payments.Requests.Last();
        Assert.Equal(["orderno", "amount", "test", "note"], form.Fields.Select(f => f.Key));
        // JSON true is sent as True. Skip(1) leaves out orderno, whose value differs from run to
        // run.
        Assert.Equal(["6", "True", "a|b"], form.Fields.Skip(1).Select(f => f.Value));
    }

    /// <summary>
    /// Failures other than the answer 1 give 0# and the reply body, which is empty for an HTTP
    /// error or a dropped connection. The body is compared untrimmed, so \" 0\" and \"0\" with a
    /// line break do not count as success.
    /// </summary>
    public static TheoryData<string, PaymentFault, string> VerifyFailures => new()
    {
        { "HTTP error", new PaymentFault { Status = 503 }, "0#" },
        { "dropped connection", new PaymentFault { Drop = true }, "0#" },
        { "leading space", new PaymentFault { Body = " 0" }, "0# 0" },
        { "line break", new PaymentFault { Body = "0\n" }, "0#0\n" },
        { "wrong body", new PaymentFault { Body = "OK" }, "0#OK" },
    };

    [Theory]
    [MemberData(nameof(VerifyFailures))]
    public void A_verification_that_fails_or_answers_anything_but_0_or_1_is_VERIFY_FAILED(string name, PaymentFault fault, string payload)
    {
        var param = $$"""{"orderno":"{{OrderNumber()}}"}""";
        mScene.Payments.SetFault(PaymentServer.VerifyPath, fault);

        Client.Verify(mScene.Payments.VerifyUrl, param);

        Assert.True(("VERIFY_FAILED", payload) == mScene.WaitForMessages(1)[0], name);
    }

    [Fact]
    public void A_slow_verification_still_answers_when_the_reply_comes()
    {
        var param = $$"""{"orderno":"{{OrderNumber()}}"}""";
        // The delay outlasts the three frames below, so the first check sees no answer and
        // WaitForMessages then catches the late one.
        mScene.Payments.SetFault(PaymentServer.VerifyPath, new PaymentFault { Delay = TimeSpan.FromMilliseconds(700) });

        Client.Verify(mScene.Payments.VerifyUrl, param);
        mScene.Engine.StepFrames(3);
        Assert.Empty(mScene.Received());

        Assert.Equal([("VERIFY_SUCCEED", param)], mScene.WaitForMessages(1));
    }

    /// <summary>
    /// The first two rows are valid JSON but not objects; the third does not parse at all.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "must be the text of a JSON object")]
    [InlineData("\"text\"", "must be the text of a JSON object")]
    [InlineData("{not json", "is not JSON text")]
    public void Verify_with_a_parameter_that_is_no_JSON_object_is_a_Lua_error_and_sends_nothing(string param, string message)
    {
        // The long brackets pass quotes and square brackets to Lua unescaped. The error must carry
        // the script position test:1:, so it is raised in the calling script.
        var error = mScene.Lua.Fail($"SDKClient.GetInstance():Verify('{mScene.Payments.VerifyUrl}', [==[{param}]==])");

        Assert.Contains("test:1:", error);
        Assert.Contains(message, error);
        mScene.Engine.StepFrames(2);
        Assert.Empty(mScene.Payments.Requests);
        Assert.Empty(mScene.Received());
    }
}
