/*
 * Exposes WebRequest to Lua scripts through the name-to-lambda table that Register fills. A script
 * creates a request with Get or Post, starts it with SendWebRequest and polls isDone. Post first
 * passes its Lua table through Form, which turns it into string pairs.
 */
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "WebRequest": a GET or a form POST that scripts start and poll.</summary>
internal static class WebRequestBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<WebRequest>(lua, "WebRequest", c =>
    {
        c.Function("Get", (string url) => WebRequest.Get(url));
        c.Function("Post", (string url, LuaTable form) => WebRequest.Post(url, Form(form)));
        c.Property("url", r => r.url);
        c.Property("timeout", r => r.timeout, (r, v) => r.timeout = v);
        c.Property("isDone", r => r.isDone);
        c.Property("isNetworkError", r => r.isNetworkError);
        c.Property("isHttpError", r => r.isHttpError);
        c.Property("error", r => r.error);
        c.Property("responseCode", r => r.responseCode);
        c.Property("downloadProgress", r => r.downloadProgress);
        c.Property("text", r => r.text);
        c.Property("data", r => r.data);
        c.Method("SendWebRequest", r => r.SendWebRequest());
        c.Method("Dispose", r => r.Dispose());
    });

    /// <summary>
    /// Keys that convert to the same text, such as the number 1 and the string "1", make
    /// ToDictionary throw.
    /// </summary>
    private static Dictionary<string, string> Form(LuaTable table)
    {
        // ToDictionary copies the pairs before the table is disposed; the invariant culture keeps
        // 1.5 as "1.5" under any locale.
        using (table)
            return table.Pairs().ToDictionary(p => Convert.ToString(p.Key, System.Globalization.CultureInfo.InvariantCulture) ?? "",
                p => Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture) ?? "");
    }
}
