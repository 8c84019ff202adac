/*
 * Maps the engine's Slider to a Lua class by passing each read, write and call straight to the
 * object, so range and rounding are left to Slider itself.
 */
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "Slider".</summary>
internal static class SliderBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<Slider>(lua, "Slider", c =>
    {
        c.Property("minValue", s => s.minValue, (s, v) => s.minValue = v);
        c.Property("maxValue", s => s.maxValue, (s, v) => s.maxValue = v);
        c.Property("wholeNumbers", s => s.wholeNumbers, (s, v) => s.wholeNumbers = v);
        c.Property("value", s => s.value, (s, v) => s.value = v);
        c.Property("normalizedValue", s => s.normalizedValue, (s, v) => s.normalizedValue = v);
        c.Property("fillRect", s => s.fillRect, (s, v) => s.fillRect = v);
        c.Property("handleRect", s => s.handleRect, (s, v) => s.handleRect = v);
        c.Property("direction", s => s.direction, (s, v) => s.direction = v);
        // No setter is given, so a script adds listeners to this event object and cannot swap it
        // for another.
        c.Property("onValueChanged", s => s.onValueChanged);
        c.Method("SetValueWithoutNotify", (Slider s, float value) => s.SetValueWithoutNotify(value));
    });
}
