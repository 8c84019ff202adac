/*
 * Makes the preference store available to Lua as library functions, with no object to create.
 * Strings, ints and floats each have a setter, a plain getter and a getter with a default chosen
 * by the caller. The entries forward to Preferences and keep no state of their own.
 */
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Library "Preferences": the preference store.</summary>
internal static class PreferencesBinding
{
    public static void Register(LuaState lua) => HostBindings.Library(lua, "Preferences", typeof(Preferences), l =>
    {
        l.Function("GetString", (string key) => Preferences.GetString(key));
        l.Function("GetString", (string key, string defaultValue) => Preferences.GetString(key, defaultValue));
        // value may be null here, while the default passed to GetString is declared non-null.
        l.Function("SetString", (string key, string? value) => Preferences.SetString(key, value));
        l.Function("GetInt", (string key) => Preferences.GetInt(key));
        l.Function("GetInt", (string key, int defaultValue) => Preferences.GetInt(key, defaultValue));
        l.Function("SetInt", (string key, int value) => Preferences.SetInt(key, value));
        l.Function("GetFloat", (string key) => Preferences.GetFloat(key));
        l.Function("GetFloat", (string key, float defaultValue) => Preferences.GetFloat(key, defaultValue));
        l.Function("SetFloat", (string key, float value) => Preferences.SetFloat(key, value));
        l.Function("HasKey", (string key) => Preferences.HasKey(key));
        l.Function("DeleteKey", (string key) => Preferences.DeleteKey(key));
        // DeleteAll and Save take no arguments, so the methods are passed directly.
        l.Function("DeleteAll", Preferences.DeleteAll);
        l.Function("Save", Preferences.Save);
    });
}
