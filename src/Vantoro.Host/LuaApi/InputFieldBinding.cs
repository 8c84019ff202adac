/*
 * Describes InputField to Lua: its text and settings can be assigned, its focus state and events
 * only read, and three methods forward to the field.
 */
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "InputField": a single-line text entry; <c>inputType</c> 0 standard, 1 password.</summary>
internal static class InputFieldBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<InputField>(lua, "InputField", c =>
    {
        c.Property("text", f => f.text, (f, v) => f.text = v);
        c.Property("characterLimit", f => f.characterLimit, (f, v) => f.characterLimit = v);
        c.Property("textComponent", f => f.textComponent, (f, v) => f.textComponent = v);
        c.Property("placeholder", f => f.placeholder, (f, v) => f.placeholder = v);
        c.Property("inputType", f => f.inputType, (f, v) => f.inputType = v);
        c.Property("isFocused", f => f.isFocused);
        // Both events have a getter only: a script works with the event object it reads and cannot
        // put another in its place.
        c.Property("onValueChanged", f => f.onValueChanged);
        c.Property("onEndEdit", f => f.onEndEdit);
        // A method of its own beside the text property, whose single setter assigns f.text.
        c.Method("SetTextWithoutNotify", (InputField f, string value) => f.SetTextWithoutNotify(value));
        c.Method("ActivateInputField", f => f.ActivateInputField());
        c.Method("DeactivateInputField", f => f.DeactivateInputField());
    });
}
