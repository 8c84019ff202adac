/*
 * Gives Lua the SDK calls for accounts, orders, purchases, verification, the clipboard and
 * notifications. The methods forward their arguments unchanged, so a script must build the strings
 * in the form SDKClient expects.
 */
using Vantoro.Host.Sdk;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "SDKClient": login, purchase, order and verification; answers come to sdkmanager.onmessage.</summary>
internal static class SDKClientBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<SDKClient>(lua, "SDKClient", c =>
    {
        // The one static entry: no constructor is bound, so a script gets the client here and
        // calls the other methods on it.
        c.Function("GetInstance", SDKClient.GetInstance);
        c.Method("Login", (SDKClient s, int param) => s.Login(param));
        c.Method("Logout", s => s.Logout());
        c.Method("Bind", (SDKClient s, int param) => s.Bind(param));
        c.Method("Upload", (SDKClient s, string param) => s.Upload(param));
        c.Method("ShowHelp", s => s.ShowHelp());
        // url and param are both strings, so a swapped pair passes the type check; Verify takes
        // them in the same order.
        c.Method("GenerateOrder", (SDKClient s, string url, string param) => s.GenerateOrder(url, param));
        c.Method("Purchase", (SDKClient s, string param) => s.Purchase(param));
        c.Method("SetData", (SDKClient s, string param, int type) => s.SetData(param, type));
        c.Method("CopyTextToClipboard", (SDKClient s, string text) => s.CopyTextToClipboard(text));
        c.Method("InitNotification", s => s.InitNotification());
        c.Method("TTCreateRole", (SDKClient s, string text) => s.TTCreateRole(text));
        c.Method("TTLevelup", (SDKClient s, string text) => s.TTLevelup(text));
        c.Method("Verify", (SDKClient s, string url, string param) => s.Verify(url, param));
        c.Method("TTonlogin", (SDKClient s, string text) => s.TTonlogin(text));
        c.Method("TTPay", (SDKClient s, string text) => s.TTPay(text));
        c.Method("ClearNotification", s => s.ClearNotification());
        // weeks and body are both strings, so swapping them isn't caught by type; only second,
        // between them, is an integer.
        c.Method("PushNotification", (SDKClient s, string weeks, int second, string body) => s.PushNotification(weeks, second, body));
    });
}
