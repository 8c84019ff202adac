using Vantoro.Platform;

namespace Vantoro.Host.Sdk;

/// <summary>Attribution events through the attribution SDK's Java class; every call makes its own class handle.</summary>
public class RYTracking
{
    public const string TrackingClass = "com.reyun.tracking.sdk.Tracking";
    public const string TrackingConstClass = "com.reyun.tracking.common.ReYunConst";

    private static JavaClass? mTalkingDataAppCpa;

    /// <summary>Starts attribution with the application key and the channel.</summary>
    public static void init(string appKey, string channelId) => Tracking().CallStatic("initWithKeyAndChannelId", JavaBridge.CurrentActivity, appKey, channelId);

    /// <summary>Reports a registration of the account.</summary>
    public static void register(string account) => Tracking().CallStatic("setRegisterWithAccountID", account);

    /// <summary>Reports a login of the account.</summary>
    public static void login(string account) => Tracking().CallStatic("setLoginSuccessBusiness", account);

    /// <summary>Reports a payment started: transaction id, payment type, currency and amount.</summary>
    public static void setryzfStart(string ryTID, string ryzfType, string hbType, float hbAmount) =>
        Tracking().CallStatic("setPaymentStart", ryTID, ryzfType, hbType, hbAmount);

    /// <summary>Reports a payment made: transaction id, payment type, currency and amount.</summary>
    public static void setryzf(string ryTID, string ryzfType, string hbType, float hbAmount) =>
        Tracking().CallStatic("setPayment", ryTID, ryzfType, hbType, hbAmount);

    /// <summary>Reports an order: transaction id, currency and amount.</summary>
    public static void setDD(string ryTID, string hbType, float hbAmount) => Tracking().CallStatic("setOrder", ryTID, hbType, hbAmount);

    /// <summary>Reports a named event.</summary>
    public static void setEvent(string eventName) => Tracking().CallStatic("setEvent", eventName, null);

    /// <summary>The attribution SDK's device id.</summary>
    public static string? getDeviceId() => Tracking().CallStatic<string>("getDeviceId");

    /// <summary>Turns the SDK's own debug log on or off.</summary>
    public static void setPrintLog(bool print)
    {
        mTalkingDataAppCpa = new JavaClass(TrackingConstClass);
        mTalkingDataAppCpa.SetStatic("DebugMode", print);
    }

    private static JavaClass Tracking() => mTalkingDataAppCpa = new JavaClass(TrackingClass);
}
