/*
 * Gives scripts the network manager's connect, send and disconnect calls, and CallMethod for
 * reaching a function by name.
 */
using Vantoro.Host.Net;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "NetworkManager": the game-server connection.</summary>
internal static class NetworkManagerBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<NetworkManager>(lua, "NetworkManager", c =>
    {
        c.Method("Initialize", n => n.Initialize());
        c.Method("CallMethod", (NetworkManager n, string func) => n.CallMethod(func));
        // A null args is replaced by an empty array, so CallMethod is still handed an array.
        c.Method("CallMethod", (NetworkManager n, string func, object?[]? args) => n.CallMethod(func, args ?? []));
        // Static, so no manager instance is needed, and data may be null here, while SendMessage
        // declares its buffer as non-null.
        c.Function("AddEvent", (int ev, ByteBuffer? data) => NetworkManager.AddEvent(ev, data));
        c.Method("Connect", (NetworkManager n, string host, int port) => n.Connect(host, port));
        c.Method("Disconnect", n => n.Disconnect());
        c.Method("SendMessage", (NetworkManager n, ByteBuffer buffer) => n.SendMessage(buffer));
        c.Method("IsConnected", n => n.IsConnected());
    });
}
