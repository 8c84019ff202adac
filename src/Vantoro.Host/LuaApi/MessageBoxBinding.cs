/*
 * Exposes the static message box calls and their flag constants to Lua; no constructor or instance
 * member is bound, so a script works through the class itself.
 */
using Vantoro.Host.Ui;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "MessageBox": <c>MessageBox.Show(text, flags, function(answer) end)</c>, flags of <c>YES</c> and <c>NO</c>.</summary>
internal static class MessageBoxBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<MessageBox>(lua, "MessageBox", c =>
    {
        c.Constant("YES", MessageBox.YES);
        c.Constant("NO", MessageBox.NO);
        c.Constant("NONMODAL", MessageBox.NONMODAL);
        // onclose takes one int and may be null; it is handed on as given.
        c.Function("Show", (string msg, uint flag, Action<int>? onclose) => MessageBox.Show(msg, flag, onclose));
        c.Function("CanShow", () => MessageBox.CanShow());
    });
}
