namespace Vantoro.Platform;

/// <summary>The desktop game-analytics client: start-up, accounts, virtual currency, items, missions and custom events, written to the <see cref="AnalyticsLog"/>.</summary>
public static class GameAnalytics
{
    public const string ClassName = "GameAnalytics";
    public const string AccountClassName = "GameAnalytics.Account";

    /// <summary>Starts the client; the app key is a build setting, so the log names it by its last four characters only.</summary>
    public static void OnStart(string appId, string channelId) => Write(nameof(OnStart), Redact(appId ?? ""), channelId);

    /// <summary>The key with every character but the last four replaced by "*" (all of them when it is that short).</summary>
    public static string Redact(string key) => key.Length <= 4 ? new string('*', key.Length) : new string('*', key.Length - 4) + key[^4..];

    /// <summary>Switches to the account <paramref name="accountId"/> and returns it.</summary>
    public static GameAnalyticsAccount SetAccount(string accountId)
    {
        Write(nameof(SetAccount), accountId);
        return new GameAnalyticsAccount(accountId);
    }

    public static void OnChargeRequest(string orderId, string iapId, double currencyAmount, string currencyType, double virtualCurrencyAmount, string paymentType) =>
        Write(nameof(OnChargeRequest), orderId, iapId, currencyAmount, currencyType, virtualCurrencyAmount, paymentType);

    public static void OnChargeSuccess(string orderId) => Write(nameof(OnChargeSuccess), orderId);

    public static void OnReward(double virtualCurrencyAmount, string reason) => Write(nameof(OnReward), virtualCurrencyAmount, reason);

    public static void OnPurchase(string item, int itemNumber, double priceInVirtualCurrency) => Write(nameof(OnPurchase), item, itemNumber, priceInVirtualCurrency);

    public static void OnUse(string item, int itemNumber) => Write(nameof(OnUse), item, itemNumber);

    public static void OnMissionBegin(string missionId) => Write(nameof(OnMissionBegin), missionId);

    public static void OnMissionCompleted(string missionId) => Write(nameof(OnMissionCompleted), missionId);

    public static void OnMissionFailed(string missionId, string cause) => Write(nameof(OnMissionFailed), missionId, cause);

    /// <summary>A custom event with its parameters (text or integer values).</summary>
    public static void OnEvent(string eventId, IReadOnlyDictionary<string, object> parameters) =>
        Write(nameof(OnEvent), eventId, parameters.ToDictionary(p => p.Key, p => p.Value));

    private static void Write(string method, params object?[] args) => AnalyticsLog.Write(ClassName, method, args);
}
