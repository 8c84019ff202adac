using System.Security.Cryptography;
using System.Text;

namespace Vantoro.Platform;

/// <summary>The desktop stand-ins of the ad-tracking and attribution SDKs' Java classes.</summary>
public static class SdkStandIns
{
    public const string AdTrackingClass = "com.tendcloud.appcpa.TalkingDataAppCpa";
    public const string TrackingClass = "com.reyun.tracking.sdk.Tracking";
    public const string TrackingConstClass = "com.reyun.tracking.common.ReYunConst";

    /// <summary>A stable id of this desktop installation, standing in for the phone's device id.</summary>
    public static string DesktopDeviceId { get; } = "desktop-" + Convert.ToHexStringLower(
        MD5.HashData(Encoding.UTF8.GetBytes(Environment.MachineName + "/" + Environment.UserName)))[..16];

    /// <summary>Registers (again) all three classes with the bridge, with fresh field values.</summary>
    public static void RegisterAll()
    {
        JavaBridge.Register(AdTrackingClass, new SdkStandIn(AdTrackingClass, new Dictionary<string, int>
        {
            ["init"] = 3,
            ["onRegister"] = 1,
            ["onLogin"] = 1,
            ["onCreateRole"] = 1,
            ["onPay"] = 5,
        }));
        JavaBridge.Register(TrackingClass, new SdkStandIn(TrackingClass, new Dictionary<string, int>
        {
            ["initWithKeyAndChannelId"] = 3,
            ["setRegisterWithAccountID"] = 1,
            ["setLoginSuccessBusiness"] = 1,
            ["setPaymentStart"] = 4,
            ["setPayment"] = 4,
            ["setOrder"] = 3,
            ["setEvent"] = 2,
            ["getDeviceId"] = 0,
        }, results: new Dictionary<string, Func<object?>> { ["getDeviceId"] = () => DesktopDeviceId }));
        JavaBridge.Register(TrackingConstClass, new SdkStandIn(TrackingConstClass, new Dictionary<string, int>(),
            fields: new Dictionary<string, object?> { ["DebugMode"] = false }));
    }
}
