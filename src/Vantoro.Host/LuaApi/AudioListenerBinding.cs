using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "AudioListener": the master volume and pause of all sound.</summary>
internal static class AudioListenerBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<AudioListener>(lua, "AudioListener", c =>
    {
        c.StaticProperty("volume", () => AudioListener.volume, v => AudioListener.volume = v);
        c.StaticProperty("pause", () => AudioListener.pause, v => AudioListener.pause = v);
    });
}
