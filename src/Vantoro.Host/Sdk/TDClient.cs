using System.Globalization;
using Vantoro.Platform;

namespace Vantoro.Host.Sdk;

/// <summary>
/// Game analytics (start-up, account, virtual currency, items, missions, custom events) through the
/// analytics client, and install attribution through the ad-tracking SDK's Java class. Parameters that
/// do not follow their format are an error to the caller, and then nothing is sent.
/// </summary>
public class TDClient
{
    public const string AdTrackingClass = "com.tendcloud.appcpa.TalkingDataAppCpa";

    private static JavaClass? mTalkingDataAppCpa;
    private static GameAnalyticsAccount? account;

    /// <summary>Starts analytics with the application id and the channel.</summary>
    public static void Init(string id, string channel) => GameAnalytics.OnStart(id, channel);

    /// <summary>Sets the player account the following calls report about.</summary>
    public static void SetAccount(string playerid) => account = GameAnalytics.SetAccount(playerid);

    /// <summary>The account's game server.</summary>
    public static void SetServer(string servername) => account?.SetGameServer(servername);

    /// <summary>The account's name.</summary>
    public static void SetName(string playername) => account?.SetAccountName(playername);

    /// <summary>The account's age.</summary>
    public static void SetAge(int age) => account?.SetAge(age);

    /// <summary>0 unspecified, 1 male, 2 female.</summary>
    public static void SetGender(int gender) => account?.SetGender(gender);

    /// <summary>The account's level.</summary>
    public static void SetLevel(int level) => account?.SetLevel(level);

    /// <summary>"order|iap id|currency amount|currency type|virtual currency amount|payment type"; the two amounts are numbers.</summary>
    public static void ChargeRequest(string param)
    {
        var pieces = Pieces(param, '|', 6, nameof(ChargeRequest));
        GameAnalytics.OnChargeRequest(pieces[0], pieces[1], Number(pieces[2], nameof(ChargeRequest)), pieces[3],
            Number(pieces[4], nameof(ChargeRequest)), pieces[5]);
    }

    /// <summary>Reports that the charge of that order succeeded.</summary>
    public static void ChargeSuccess(string orderid) => GameAnalytics.OnChargeSuccess(orderid);

    /// <summary>Reports virtual currency given to the player, and why.</summary>
    public static void GetReward(double num, string reason) => GameAnalytics.OnReward(num, reason);

    /// <summary>Reports a number of items bought for an amount of virtual currency.</summary>
    public static void ItemPurchase(string name, int number, double diamond) => GameAnalytics.OnPurchase(name, number, diamond);

    /// <summary>Reports a number of items used.</summary>
    public static void ItemUse(string name, int number) => GameAnalytics.OnUse(name, number);

    /// <summary>Reports that a mission began.</summary>
    public static void MissionBegin(string missionId) => GameAnalytics.OnMissionBegin(missionId);

    /// <summary>Reports that a mission was completed.</summary>
    public static void MissionCompleted(string missionId) => GameAnalytics.OnMissionCompleted(missionId);

    /// <summary>Reports that a mission failed, and why.</summary>
    public static void MissionFailed(string missionId, string failedCause) => GameAnalytics.OnMissionFailed(missionId, failedCause);

    /// <summary>Sends <paramref name="eventid"/> with the parameters "key,value|key,value…"; integer values are sent as integers.</summary>
    public static void CustomEvent(string eventid, string content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var map = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var piece in content.Split('|'))
        {
            var parts = piece.Split(',');
            if (parts.Length < 2) continue;
            object value = int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) ? number : parts[1];
            if (!map.TryAdd(parts[0], value))
                throw new ArgumentException($"CustomEvent: the key \"{parts[0]}\" is given twice", nameof(content));
        }
        GameAnalytics.OnEvent(eventid, map);
    }

    /// <summary>Starts install attribution with the application id and the channel.</summary>
    public static void ADInit(string id, string channel)
    {
        mTalkingDataAppCpa = new JavaClass(AdTrackingClass);
        mTalkingDataAppCpa.CallStatic("init", JavaBridge.CurrentActivity, id, channel);
    }

    /// <summary>Reports a registration to install attribution.</summary>
    public static void ADRegister(string userid) => AdTracking.CallStatic("onRegister", userid);

    /// <summary>Reports a login to install attribution.</summary>
    public static void ADLogin(string userid) => AdTracking.CallStatic("onLogin", userid);

    /// <summary>Reports a new role to install attribution.</summary>
    public static void ADCreateRole(string nickname) => AdTracking.CallStatic("onCreateRole", nickname);

    /// <summary>"field1,field2,amount,field4,field5" with an integer amount.</summary>
    public static void ADPay(string param)
    {
        var tracking = AdTracking;
        var fields = Pieces(param, ',', 5, nameof(ADPay));
        if (!int.TryParse(fields[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var amount))
            throw new FormatException($"ADPay: the third field is not an integer: \"{fields[2]}\"");
        tracking.CallStatic("onPay", fields[0], fields[1], amount, fields[3], fields[4]);
    }

    /// <summary>Forgets the class handle and account so a test starts as a fresh process does.</summary>
    internal static void ResetForTests()
    {
        mTalkingDataAppCpa = null;
        account = null;
    }

    private static JavaClass AdTracking =>
        mTalkingDataAppCpa ?? throw new InvalidOperationException("TDClient.ADInit must run before the other ad-tracking calls");

    private static string[] Pieces(string param, char separator, int least, string operation)
    {
        ArgumentNullException.ThrowIfNull(param);
        var pieces = param.Split(separator);
        if (pieces.Length < least)
            throw new ArgumentException($"{operation}: needs {least} fields separated by \"{separator}\", got {pieces.Length}", nameof(param));
        return pieces;
    }

    private static double Number(string text, string operation) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"{operation}: \"{text}\" is not a number");
}
