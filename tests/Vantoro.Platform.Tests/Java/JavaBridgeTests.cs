using Vantoro.Engine;
using Vantoro.Platform;

namespace Vantoro.Platform.Tests.Java;

public sealed class JavaBridgeTests : IDisposable
{
    /// <summary>
    /// The Guid gives each test its own folder, so AnalyticsLines reads only what that test logged.
    /// </summary>
    private readonly string mFolder = Path.Combine(Path.GetTempPath(), "vantoro-platform-tests", Guid.NewGuid().ToString("N"));
    private readonly Engine.Engine mEngine;
    private readonly LogCapture mLog;

    public JavaBridgeTests()
    {
        mEngine = Engine.Engine.CreateHeadless(new EngineOptions { PersistentDataPath = mFolder, ConsoleLog = false });
        JavaBridge.Attach(mEngine);
        // With no path set, the log goes to the attached engine's data folder, where
        // AnalyticsLines looks.
        AnalyticsLog.FilePath = null;
        SdkStandIns.RegisterAll();
        mLog = EngineLog.Capture();
    }

    public void Dispose()
    {
        mLog.Dispose();
        // The bridge outlives the test, and the activity test expects to start with null. The
        // engine is then disposed before its folder is deleted, so that files it holds open cannot
        // block the delete.
        JavaBridge.SetCurrentActivity("", null);
        mEngine.Dispose();
        Directory.Delete(mFolder, recursive: true);
    }

    private string[] AnalyticsLines()
    {
        var path = Path.Combine(mFolder, AnalyticsLog.FileName);
        // No file means nothing was logged, so it counts as no lines.
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    public static TheoryData<string, Action, string> UnknownMembers => new()
    {
        { "class", () => new JavaClass("com.example.Missing").CallStatic("go", 1), "Java class not found: com.example.Missing" },
        { "method", () => new JavaClass(SdkStandIns.TrackingClass).CallStatic("nothere"), "Java method not found: com.reyun.tracking.sdk.Tracking.nothere" },
        { "arity", () => new JavaClass(SdkStandIns.TrackingClass).CallStatic("setEvent", "only one"), "Java method not found: com.reyun.tracking.sdk.Tracking.setEvent with 1" },
        { "field", () => new JavaClass(SdkStandIns.TrackingConstClass).SetStatic("Nope", 1), "Java field not found: com.reyun.tracking.common.ReYunConst.Nope" },
        { "class field", () => new JavaClass("com.example.Missing").GetStatic<int>("x"), "Java class not found: com.example.Missing" },
    };

    [Theory]
    [MemberData(nameof(UnknownMembers))]
    public void An_unknown_class_or_member_logs_a_warning_and_does_nothing(string _, Action call, string warning)
    {
        call();

        Assert.True(mLog.Contains(LogLevel.Warning, warning));
        Assert.Empty(AnalyticsLines());
    }

    [Fact]
    public void A_stand_in_call_is_logged_as_one_json_line_with_its_arguments()
    {
        new JavaClass(SdkStandIns.TrackingClass).CallStatic("setPaymentStart", "t1", "alipay", "CNY", 1.5f);

        var line = Assert.Single(AnalyticsLines());
        // The time varies, so only its form is fixed: UTC with three digits of milliseconds. The
        // rest must match in full, with 1.5f written as 1.5.
        Assert.Matches("""^\{"time":"\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z","class":"com\.reyun\.tracking\.sdk\.Tracking","method":"setPaymentStart","args":\["t1","alipay","CNY",1\.5\]\}$""", line);
    }

    /// <summary>
    /// These are a double and a long; int and float arguments pass elsewhere in this class. The
    /// refusal comes before anything is logged.
    /// </summary>
    [Theory]
    [InlineData(2.5)]
    [InlineData(10L)]
    public void Values_Java_cannot_take_are_refused(object value)
    {
        Assert.Throws<ArgumentException>(() => new JavaClass(SdkStandIns.TrackingClass).CallStatic("setEvent", value, null));
        Assert.Empty(AnalyticsLines());
    }

    [Fact]
    public void The_current_activity_is_null_until_a_host_activity_is_registered()
    {
        Assert.Null(JavaBridge.CurrentActivity);

        var activity = new RecordingStandIn();
        JavaBridge.SetCurrentActivity("com.vantoro.HostActivity", activity);
        JavaBridge.CurrentActivity!.Call("login", 3);

        Assert.Equal("com.vantoro.HostActivity", JavaBridge.CurrentActivity!.ClassName);
        var call = Assert.Single(activity.Calls);
        Assert.Equal("login", call.Method);
        Assert.Equal([3], call.Args);
    }

    [Fact]
    public void A_result_of_the_wrong_type_is_an_error()
    {
        // Unlike an unknown name, which only warns, a result that is not the requested int throws.
        Assert.Throws<InvalidCastException>(() => new JavaClass(SdkStandIns.TrackingClass).CallStatic<int>("getDeviceId"));
    }

    [Fact]
    public void Messages_from_any_thread_are_delivered_to_the_named_object_on_the_next_frame()
    {
        var receiver = new GameObject("SDKClient").AddComponent<MessageReceiver>();
        var sender = new Thread(() => JavaBridge.SendMessage("SDKClient", "OnMessage", "LOGIN|ok"));
        sender.Start();
        // Joining makes sure the message has been sent, so the empty list below shows that sending
        // alone delivers nothing.
        sender.Join();

        Assert.Empty(receiver.Messages);
        mEngine.StepFrames(1);

        Assert.Equal(["LOGIN|ok"], receiver.Messages);
        // The handler must run on the thread that steps the frames, not on the sender's.
        Assert.Equal(Environment.CurrentManagedThreadId, receiver.Thread);
    }

    [Fact]
    public void A_message_for_a_missing_object_is_a_warning()
    {
        JavaBridge.SendMessage("Nobody", "OnMessage", "x");

        mEngine.StepFrames(1);

        Assert.True(mLog.Contains(LogLevel.Warning, "Java message OnMessage for Nobody: no such scene object"));
    }

    [Fact]
    public void Messages_still_queued_when_another_engine_attaches_are_not_delivered_to_it()
    {
        // Queued under the first engine and never stepped there; attaching the second must drop
        // it, or the receiver would see both messages.
        JavaBridge.SendMessage("SDKClient", "OnMessage", "OLD|x");
        using var next = Engine.Engine.CreateHeadless(new EngineOptions { ConsoleLog = false });
        JavaBridge.Attach(next);
        // GameObject takes no engine argument, so it is created after the second engine, whose
        // frame has to find it.
        var receiver = new GameObject("SDKClient").AddComponent<MessageReceiver>();
        JavaBridge.SendMessage("SDKClient", "OnMessage", "NEW|y");

        next.StepFrames(1);

        Assert.Equal(["NEW|y"], receiver.Messages);
    }

    private sealed class MessageReceiver : Behaviour
    {
        public List<string> Messages { get; } = [];

        public int Thread { get; private set; }

        /// <summary>
        /// Nothing here calls this directly: the bridge finds it by the method name given to
        /// SendMessage.
        /// </summary>
        private void OnMessage(string message)
        {
            Messages.Add(message);
            Thread = Environment.CurrentManagedThreadId;
        }
    }

    private sealed class RecordingStandIn : IJavaStandIn
    {
        public List<(string Method, object?[] Args)> Calls { get; } = [];

        public bool TryCall(string method, object?[] args, out object? result)
        {
            Calls.Add((method, args));
            result = null;
            return true;
        }

        public bool TryGetField(string field, out object? value)
        {
            value = null;
            return false;
        }

        public bool TrySetField(string field, object? value) => false;
    }
}
