/*
 * Describes the notification facade to Lua, with proxies, mediators and commands each registered,
 * looked up and removed by forwarding to Facade. Scripts start from the static Instance property.
 * The one adaptation made here is for commands, where a Lua function is wrapped in a LuaCommand.
 */
using Vantoro.Host.LuaHost;
using Vantoro.Lua;
using Vantoro.Platform;

namespace Vantoro.Host.LuaApi;

/// <summary>
/// Lua class "Platform.Facade": the notification framework's facade. A command is a host command type
/// (<c>LuaHelper.GetType</c>) or a Lua function called with each notification.
/// </summary>
internal static class FacadeBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<Facade>(lua, "Platform.Facade", c =>
    {
        // The lambda runs on each read, so nothing is captured at registration time.
        c.StaticProperty("Instance", () => Facade.Instance);
        c.Method("RegisterProxy", (Facade f, Proxy proxy) => f.RegisterProxy(proxy));
        c.Method("RetrieveProxy", (Facade f, string name) => f.RetrieveProxy(name));
        c.Method("RemoveProxy", (Facade f, string name) => f.RemoveProxy(name));
        c.Method("HasProxy", (Facade f, string name) => f.HasProxy(name));
        c.Method("RegisterCommand", (Facade f, string name, Type commandType) => f.RegisterCommand(name, commandType));
        // The facade gets a factory, not a command: each time it is invoked, a new LuaCommand is
        // built around the same function. The closure holds that function for as long as the
        // facade keeps the factory.
        c.Method("RegisterCommand", (Facade f, string name, LuaFunction execute) => f.RegisterCommand(name, () => new LuaCommand(execute)));
        c.Method("RemoveCommand", (Facade f, string name) => f.RemoveCommand(name));
        c.Method("HasCommand", (Facade f, string name) => f.HasCommand(name));
        c.Method("RegisterMediator", (Facade f, Mediator mediator) => f.RegisterMediator(mediator));
        c.Method("RetrieveMediator", (Facade f, string name) => f.RetrieveMediator(name));
        c.Method("RemoveMediator", (Facade f, string name) => f.RemoveMediator(name));
        c.Method("HasMediator", (Facade f, string name) => f.HasMediator(name));
        c.Method("NotifyObservers", (Facade f, Notification notification) => f.NotifyObservers(notification));
        c.Method("SendNotification", (Facade f, string name) => f.SendNotification(name));
        c.Method("SendNotification", (Facade f, string name, object? body) => f.SendNotification(name, body));
        // The type comes third, so a script with no body still has to fill its place, as in
        // SendNotification("name", nil, "type").
        c.Method("SendNotification", (Facade f, string name, object? body, string? type) => f.SendNotification(name, body, type));
    });
}
