using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>
/// Library "Input": the polled pointer, mouse buttons (0 left, 1 right, 2 middle), keys by <c>KeyCode</c> and the
/// gyroscope; library "KeyCode": the keys by name; class "Gyroscope": the orientation sensor.
/// </summary>
internal static class InputBinding
{
    public static void Register(LuaState lua)
    {
        HostBindings.Enumeration<KeyCode>(lua, "KeyCode");
        HostBindings.Class<Gyroscope>(lua, "Gyroscope", c =>
        {
            c.Property("enabled", g => g.enabled, (g, v) => g.enabled = v);
            c.Property("updateInterval", g => g.updateInterval, (g, v) => g.updateInterval = v);
            c.Property("attitude", g => g.attitude);
        });
        HostBindings.Library(lua, "Input", typeof(Input), l =>
        {
            l.StaticProperty("mousePosition", () => Input.mousePosition);
            l.StaticProperty("anyKey", () => Input.anyKey);
            l.StaticProperty("gyro", () => Input.gyro);
            l.Function("GetMouseButton", (int button) => Input.GetMouseButton(button));
            l.Function("GetMouseButtonDown", (int button) => Input.GetMouseButtonDown(button));
            l.Function("GetMouseButtonUp", (int button) => Input.GetMouseButtonUp(button));
            l.Function("GetKey", (KeyCode key) => Input.GetKey(key));
            l.Function("GetKeyDown", (KeyCode key) => Input.GetKeyDown(key));
            l.Function("GetKeyUp", (KeyCode key) => Input.GetKeyUp(key));
        });
    }
}
