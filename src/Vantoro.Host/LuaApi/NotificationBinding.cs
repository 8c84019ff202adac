/*
 * Lets Lua create notifications and read them; the properties have no setters, so a script gives
 * the values at construction.
 */
using Vantoro.Lua;
using Vantoro.Platform;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "Platform.Notification": what a command or an observer receives.</summary>
internal static class NotificationBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<Notification>(lua, "Platform.Notification", c =>
    {
        // The overloads add body, then type, so giving a type means passing a body too, which may
        // be null.
        c.Constructor((string name) => new Notification(name));
        c.Constructor((string name, object? body) => new Notification(name, body));
        c.Constructor((string name, object? body, string? type) => new Notification(name, body, type));
        c.Property("Name", n => n.Name);
        c.Property("Body", n => n.Body);
        c.Property("Type", n => n.Type);
    });
}
