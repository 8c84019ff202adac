/*
 * Describes LayerManager to Lua, forwarding two methods and exposing the screen size, root and
 * layers as read-only properties.
 */
using Vantoro.Host.Ui;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "LayerManager": the UI root and its five layers.</summary>
internal static class LayerManagerBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<LayerManager>(lua, "LayerManager", c =>
    {
        c.Method("Initialize", m => m.Initialize());
        c.Method("SetScale", (LayerManager m, float value) => m.SetScale(value));
        c.Property("ScreenSize", m => m.ScreenSize);
        // The root and layers have no setters, so scripts can use these objects but not swap them
        // for others.
        c.Property("UIRoot", m => m.UIRoot);
        c.Property("UIBackground", m => m.UIBackground);
        c.Property("UIModule", m => m.UIModule);
        c.Property("UIWindow", m => m.UIWindow);
        c.Property("UIPopup", m => m.UIPopup);
        c.Property("UIEffect", m => m.UIEffect);
    });
}
