/*
 * Gives scripts four figures of a sound clip through getters alone; with no constructor, setter or
 * method registered here, this class lets Lua inspect a clip but not change it.
 */
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "AudioClip": a sound's length and format.</summary>
internal static class AudioClipBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<AudioClip>(lua, "AudioClip", c =>
    {
        c.Property("length", a => a.length);
        c.Property("channels", a => a.channels);
        c.Property("frequency", a => a.frequency);
        c.Property("samples", a => a.samples);
    });
}
