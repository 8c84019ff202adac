using System.Text.Json;
using System.Text.Json.Nodes;
using Vantoro.Engine;

namespace Vantoro.Platform;

/// <summary>
/// The desktop's host activity: it answers the game's account, payment and clipboard calls the way the phone's
/// activity does, with "kind|payload" messages sent to the scene object "SDKClient" (method "OnMessage"), which
/// arrive at the start of the next frame. Login gives a guest account of this installation; a purchase asks the
/// player in a dialog first. The kinds and payloads are listed in the SDK folder's README.
/// </summary>
public sealed class DesktopHostActivity : IJavaStandIn
{
    public const string ClassName = "com.vantoro.player.DesktopActivity";
    public const string Receiver = "SDKClient";
    public const string ReceiverMethod = "OnMessage";

    public const string LOGIN_SUCCEED = "LOGIN_SUCCEED";
    public const string LOGOUT_SUCCEED = "LOGOUT_SUCCEED";
    public const string BIND_SUCCEED = "BIND_SUCCEED";
    public const string UPLOAD_SUCCEED = "UPLOAD_SUCCEED";
    public const string HELP_UNAVAILABLE = "HELP_UNAVAILABLE";
    public const string SET_DATA_SUCCEED = "SET_DATA_SUCCEED";
    public const string PURCHASE_SUCCEED = "PURCHASE_SUCCEED";
    public const string PURCHASE_CANCEL = "PURCHASE_CANCEL";
    public const string PURCHASE_FAILED = "PURCHASE_FAILED";
    public const string COPY_SUCCEED = "COPY_SUCCEED";

    private PurchaseConfirmation? mPending;
    private bool mLoggedIn;

    /// <summary>The guest account's id: stable for this installation.</summary>
    public static string GuestId => "guest-" + SdkStandIns.DesktopDeviceId["desktop-".Length..];

    /// <summary>The purchase dialog waiting for the player, or null.</summary>
    public PurchaseConfirmation? PendingPurchase => mPending is { IsDestroyed: false } p ? p : null;

    public bool TryCall(string method, object?[] args, out object? result)
    {
        result = null;
        switch (method, args)
        {
            case ("login", [int type]):
                mLoggedIn = true;
                Send(LOGIN_SUCCEED, Account(type));
                return true;
            case ("logout", []):
                Send(LOGOUT_SUCCEED, mLoggedIn ? GuestId : "");
                mLoggedIn = false;
                return true;
            case ("bind", [int type]):
                Send(BIND_SUCCEED, Account(type));
                return true;
            case ("upload", [string data]):
                Send(UPLOAD_SUCCEED, data);
                return true;
            case ("showHelp", []):
                Send(HELP_UNAVAILABLE, "desktop");
                return true;
            case ("setData", [string data]):
                Send(SET_DATA_SUCCEED, data);
                return true;
            case ("purchase", [string param]):
                Purchase(param);
                return true;
            case ("copyTextToClipboard", [string text]):
                GUIUtility.systemCopyBuffer = text;
                Send(COPY_SUCCEED, text);
                return true;
            default:
                return false;
        }
    }

    public bool TryGetField(string field, out object? value)
    {
        value = null;
        return false;
    }

    public bool TrySetField(string field, object? value) => false;

    private void Purchase(string param)
    {
        if (PendingPurchase is not null)
        {
            Send(PURCHASE_FAILED, param);
            return;
        }
        mPending = PurchaseConfirmation.Show(Describe(param), confirmed =>
        {
            mPending = null;
            if (confirmed) Send(PURCHASE_SUCCEED, Receipt(param));
            else Send(PURCHASE_CANCEL, param);
        });
    }

    private static string Account(int type) => Json(new JsonObject
    {
        ["uid"] = GuestId,
        ["name"] = "游客" + GuestId[^4..].ToUpperInvariant(),
        ["guest"] = true,
        ["type"] = type,
    });

    /// <summary>The purchase's own members (or its text as "param") and the desktop's transaction id.</summary>
    private static string Receipt(string param)
    {
        var receipt = ParseObject(param) ?? new JsonObject { ["param"] = param };
        receipt["transaction"] = "desktop-" + Guid.NewGuid().ToString("N");
        return Json(receipt);
    }

    /// <summary>What the dialog shows: the product and price when the purchase names them, else its text.</summary>
    private static string Describe(string param)
    {
        var order = ParseObject(param);
        string? Member(params string[] names) => names.Select(n => order?[n]).FirstOrDefault(v => v is JsonValue)?.ToString();
        var product = Member("product", "name", "productName", "goods");
        var price = Member("price", "amount", "money");
        if (product is null && price is null) return param.Length > 120 ? param[..120] + "…" : param;
        return string.Join("\n", new[] { product is null ? null : "商品：" + product, price is null ? null : "价格：¥" + price }.Where(s => s is not null));
    }

    private static JsonObject? ParseObject(string text)
    {
        try { return JsonNode.Parse(text) as JsonObject; }
        catch (JsonException) { return null; }
    }

    // A "|" would cut the payload short on its way to the scripts; inside JSON strings it is written escaped.
    private static string Json(JsonNode node) => node.ToJsonString().Replace("|", "\\u007C", StringComparison.Ordinal);

    private static void Send(string kind, string payload) => JavaBridge.SendMessage(Receiver, ReceiverMethod, kind + "|" + payload);
}
