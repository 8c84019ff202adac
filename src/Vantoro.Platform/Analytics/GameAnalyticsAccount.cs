namespace Vantoro.Platform;

/// <summary>A player account of the game-analytics client; every setter is one logged event.</summary>
public sealed class GameAnalyticsAccount
{
    internal GameAnalyticsAccount(string accountId) => AccountId = accountId;

    public string AccountId { get; }

    public void SetGameServer(string gameServer) => Write(nameof(SetGameServer), gameServer);

    public void SetAccountName(string accountName) => Write(nameof(SetAccountName), accountName);

    public void SetAge(int age) => Write(nameof(SetAge), age);

    /// <summary>0 unspecified, 1 male, 2 female.</summary>
    public void SetGender(int gender) => Write(nameof(SetGender), gender);

    public void SetLevel(int level) => Write(nameof(SetLevel), level);

    private void Write(string method, object value) => AnalyticsLog.Write(GameAnalytics.AccountClassName, method, [AccountId, value]);
}
