using Vantoro.Platform;

namespace Vantoro.Host.Sdk;

/// <summary>Attribution events through the attribution SDK's Java class; every call makes its own class handle.</summary>
public class RYTracking
{
    public const string TrackingClass = "com.reyun.tracking.sdk.Tracking";
    public const string TrackingConstClass = "com.reyun.tracking.common.ReYunConst";

    private static JavaClass? mTalkingDataAppCpa;

    public static void init(string appKey, string channelId) => Tracking().CallStatic("initWithKeyAndChannelId", JavaBridge.CurrentActivity, appKey, channelId);

    public static void register(string account) => Tracking().CallStatic("setRegisterWithAccountID", account);

    public static void login(string account) => Tracking().CallStatic("setLoginSuccessBusiness", account);

    public static void setryzfStart(string ryTID, string ryzfType, string hbType, float hbAmount) =>
        Tracking().CallStatic("setPaymentStart", ryTID, ryzfType, hbType, hbAmount);

    public static void setryzf(string ryTID, string ryzfType, string hbType, float hbAmount) =>
        Tracking().CallStatic("setPayment", ryTID, ryzfType, hbType, hbAmount);

    public static void setDD(string ryTID, string hbType, float hbAmount) => Tracking().CallStatic("setOrder", ryTID, hbType, hbAmount);

    public static void setEvent(string eventName) => Tracking().CallStatic("setEvent", eventName, null);

    public static string? getDeviceId() => Tracking().CallStatic<string>("getDeviceId");

    public static void setPrintLog(bool print)
    {
        mTalkingDataAppCpa = new JavaClass(TrackingConstClass);
        mTalkingDataAppCpa.SetStatic("DebugMode", print);
    }

    private static JavaClass Tracking() => mTalkingDataAppCpa = new JavaClass(TrackingClass);
}
