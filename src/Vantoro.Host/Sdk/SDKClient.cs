using System.Collections;
using System.Globalization;
using System.Text.Json;
using Vantoro.Engine;
using Vantoro.Platform;

namespace Vantoro.Host.Sdk;

/// <summary>
/// The game's bridge to the platform's account and payment services in the host activity, and to the game's
/// order and verification servers. Every answer — the activity's messages and both servers' results — reaches
/// the scripts as (kind, payload) through <c>sdkmanager.onmessage</c>.
/// </summary>
public class SDKClient : Behaviour
{
    public const string GO_NAME = "SDKClient";
    public const string LUA_RECEIVER = "sdkmanager";
    public const string LUA_METHOD = "onmessage";
    public const int ORDER_FIELDS = 6;

    private static readonly string[] OrderFieldNames = ["userid", "serverid", "uid", "platformid", "channel", "orderid"];

    private JavaObject? mAndroidJO;
    private static SDKClient? mInstance;
    // A client left by an engine that is gone (a test, an in-process restart of the engine) is not reused.
    private static Engine.Engine? mInstanceEngine;

    /// <summary>The one client, made with its surviving "SDKClient" object on first use (or after that object was destroyed).</summary>
    public static SDKClient GetInstance()
    {
        if (mInstance is { IsDestroyed: false } live && mInstanceEngine == Engine.Engine.Current) return live;
        var holder = new GameObject(GO_NAME);
        DontDestroyOnLoad(holder);
        mInstance = holder.AddComponent<SDKClient>();
        mInstanceEngine = Engine.Engine.Current;
        mInstance.Initialize();
        return mInstance;
    }

    private void Initialize() => mAndroidJO = JavaBridge.CurrentActivity;

    /// <summary>Asks the host activity to log in; the answer arrives at sdkmanager.onmessage.</summary>
    public void Login(int param) => CallActivity("login", param);

    /// <summary>Asks the host activity to log out.</summary>
    public void Logout() => CallActivity("logout");

    /// <summary>Asks the host activity to bind the account.</summary>
    public void Bind(int param) => CallActivity("bind", param);

    /// <summary>Hands the player's data to the host activity.</summary>
    public void Upload(string param) => CallActivity("upload", param);

    /// <summary>Asks the host activity to show its help screen.</summary>
    public void ShowHelp() => CallActivity("showHelp");

    /// <summary>Asks the host activity to start a purchase; the answer arrives at sdkmanager.onmessage.</summary>
    public void Purchase(string param) => CallActivity("purchase", param);

    /// <summary>Hands <paramref name="param"/> to the activity; <paramref name="type"/> is not passed on.</summary>
    public void SetData(string param, int type) => CallActivity("setData", param);

    /// <summary>Asks the host activity to put the text on the clipboard.</summary>
    public void CopyTextToClipboard(string text) => CallActivity("copyTextToClipboard", text);

    /// <summary>Does nothing on this platform.</summary>
    public void InitNotification() { }

    /// <summary>Does nothing on this platform.</summary>
    public void ClearNotification() { }

    /// <summary>Does nothing on this platform.</summary>
    public void PushNotification(string weeks, int second, string body) { }

    /// <summary>Does nothing on this platform.</summary>
    public void TTCreateRole(string text) { }

    /// <summary>Does nothing on this platform.</summary>
    public void TTLevelup(string text) { }

    /// <summary>Does nothing on this platform.</summary>
    public void TTonlogin(string text) { }

    /// <summary>Does nothing on this platform.</summary>
    public void TTPay(string text) { }

    /// <summary>Asks the order server at <paramref name="url"/> for an order number; six comma-separated fields (the last the order id).</summary>
    public void GenerateOrder(string url, string param) => StartCoroutine(RequestPurchase(url ?? "", param ?? ""));

    /// <summary>
    /// Has the verification server at <paramref name="url"/> confirm a payment; <paramref name="param"/> is the text of a
    /// JSON object whose members become the form. Anything else is an error to the caller and sends nothing.
    /// </summary>
    public void Verify(string url, string param)
    {
        url ??= "";
        Util.Log("Request Verify: " + url + " \ndata:" + param);
        var fields = VerifyFields(param);
        StartCoroutine(WebRequest(url, fields, (ok, reply) => OnVerified(param, ok, reply)));
    }

    /// <summary>Receives a host message ("kind|payload"; pieces after a second "|" are dropped) and hands it to the scripts.</summary>
    public void OnMessage(string param)
    {
        param ??= "";
        Util.Log("OnMessage:" + param);
        var pieces = param.Split('|');
        if (pieces.Length < 2)
        {
            Util.LogWarning("SDKClient: a message without \"|\" has no payload; dropped");
            return;
        }
        Util.CallMethod(LUA_RECEIVER, LUA_METHOD, pieces[0], pieces[1]);
    }

    private void CallActivity(string method, params object?[] args)
    {
        if (mAndroidJO is null)
        {
            Util.Log("Android Jave Object = NULL!!");
            return;
        }
        mAndroidJO.Call(method, args);
    }

    private IEnumerator RequestPurchase(string url, string param)
    {
        var pieces = param.Split(',');
        if (pieces.Length < ORDER_FIELDS)
        {
            Util.LogError($"生成订单号失败! the order parameter needs {ORDER_FIELDS} comma-separated fields (user id, server id, uid, platform id, channel, order id), got {pieces.Length}; nothing sent");
            yield break;
        }
        var form = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < ORDER_FIELDS; i++) form[OrderFieldNames[i]] = pieces[i];
        Util.Log("请求生成订单:" + url + "   " + param);
        if (!IsWebAddress(url))
        {
            Util.LogError("生成订单号失败!" + NotWebAddress(url));
            yield break;
        }
        using var request = Vantoro.Engine.WebRequest.Post(url, form);
        yield return request.SendWebRequest();
        if (request.isNetworkError || request.isHttpError)
        {
            Util.LogError("生成订单号失败!" + request.error);
            yield break;
        }
        var reply = request.text;
        Util.Log("订单号返回:" + reply);
        OnMessage("GENERATE_ORDER|" + pieces[5] + "," + reply);
    }

    private static IEnumerator WebRequest(string url, Dictionary<string, string> fields, Action<bool, string> callback)
    {
        if (!IsWebAddress(url))
        {
            Util.LogError("Web Request Failed: " + NotWebAddress(url));
            callback(false, NotWebAddress(url));
            yield break;
        }
        using var request = Vantoro.Engine.WebRequest.Post(url, fields);
        yield return request.SendWebRequest();
        if (request.isNetworkError || request.isHttpError)
        {
            var error = request.error ?? "";
            Util.LogError("Web Request Failed: " + error);
            callback(false, error);
            yield break;
        }
        var text = request.text;
        Util.Log("Web Request Result: " + text);
        callback(true, text);
    }

    private void OnVerified(string param, bool ok, string reply)
    {
        if (!ok)
        {
            OnMessage("VERIFY_FAILED|0#");
            return;
        }
        Util.Log("Verify Result: " + reply);
        OnMessage(reply switch
        {
            "0" => "VERIFY_SUCCEED|" + param,
            "1" => "VERIFY_FAILED|1#" + param,
            _ => "VERIFY_FAILED|0#" + reply,
        });
    }

    /// <summary>The members of the JSON object <paramref name="param"/> in text order, as form fields.</summary>
    private static Dictionary<string, string> VerifyFields(string? param)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(param ?? ""); }
        catch (JsonException e) { throw new ArgumentException("Verify: the parameter is not JSON text (" + e.Message + ")"); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new ArgumentException("Verify: the parameter must be the text of a JSON object, not " + doc.RootElement.ValueKind.ToString().ToLowerInvariant());
            var fields = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in doc.RootElement.EnumerateObject()) fields.TryAdd(member.Name, FieldText(member.Value));
            return fields;
        }
    }

    private static string FieldText(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString()!,
        JsonValueKind.True => bool.TrueString,
        JsonValueKind.False => bool.FalseString,
        JsonValueKind.Null => "",
        JsonValueKind.Number when value.TryGetInt64(out var whole) => whole.ToString(CultureInfo.InvariantCulture),
        _ => value.GetRawText(),
    };

    // The servers are reached over HTTP only: a script's address never reads a local file.
    private static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static string NotWebAddress(string url) => $"'{url}' is not an http or https address";
}
