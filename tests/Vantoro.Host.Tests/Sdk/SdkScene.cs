using System.Numerics;
using Vantoro.DevServer.Payments;
using Vantoro.Engine;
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

    /// <summary>Presses and releases the pointer over the middle of the dialog's button, as a player's click.</summary>
    public static void Click(PurchaseConfirmation dialog, string path)
    {
        var rect = (RectTransform)dialog.transform.Find(path)!;
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        var centre = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        EventSystem.current.input.PointerDown(centre);
        EventSystem.current.input.PointerUp(centre);
    }

    public void Dispose()
    {
        Payments.Dispose();
        JavaBridge.SetCurrentActivity(DesktopHostActivity.ClassName, null);
        JavaBridge.DeliverMessages();
        Lua.Dispose();
    }
}
