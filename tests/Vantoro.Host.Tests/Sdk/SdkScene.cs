using Vantoro.DevServer.Payments;
using Vantoro.Host.Tests.LuaHost;
using Vantoro.Platform;

namespace Vantoro.Host.Tests.Sdk;

/// <summary>
/// A running Lua host whose <c>sdkmanager.onmessage</c> records every (kind, payload) it gets, the desktop host
/// activity behind the Java bridge, and a payment server on a free port.
/// </summary>
internal sealed class SdkScene : IDisposable
{
    public SdkScene(bool withActivity = true)
    {
        Lua = new LuaHostScene();
        Lua.Run("""
            received = {}
            sdkmanager = { onmessage = function(kind, payload) received[#received + 1] = kind .. "\1" .. tostring(payload) end }
            """);
        Activity = new DesktopHostActivity();
        JavaBridge.SetCurrentActivity(DesktopHostActivity.ClassName, withActivity ? Activity : null);
        JavaBridge.Attach(Lua.Engine);
        JavaBridge.DeliverMessages(); // messages queued by earlier tests are not this test's
        Payments = PaymentServer.Start(0);
    }

    public LuaHostScene Lua { get; }

    public DesktopHostActivity Activity { get; }

    public PaymentServer Payments { get; }

    public Engine.Engine Engine => Lua.Engine;

    public App.HostScene Host => Lua.Host;

    /// <summary>The (kind, payload) pairs <c>sdkmanager.onmessage</c> received, oldest first.</summary>
    public (string Kind, string Payload)[] Received()
    {
        var joined = (string)Lua.Run("return table.concat(received, '\\2')")!;
        return joined.Length == 0 ? [] : joined.Split('\u0002').Select(m => m.Split('\u0001')).Select(p => (p[0], p[1])).ToArray();
    }

    /// <summary>Steps frames (with real time for the requests in flight) until <paramref name="count"/> messages arrived.</summary>
    public (string Kind, string Payload)[] WaitForMessages(int count)
    {
        Assert.True(Host.StepUntilDone(() => Received().Length >= count), "no message within 10 s");
        return Received();
    }

    public void Dispose()
    {
        Payments.Dispose();
        JavaBridge.SetCurrentActivity(DesktopHostActivity.ClassName, null);
        JavaBridge.DeliverMessages();
        Lua.Dispose();
    }
}
