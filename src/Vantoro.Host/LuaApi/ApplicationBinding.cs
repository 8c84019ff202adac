/*
 * Registers Application as a library of static members, with no object behind the calls: the
 * folders and the playing flag are read through getters, and quitting is a plain function.
 */
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Library "Application": folders, frame rate and quitting.</summary>
internal static class ApplicationBinding
{
    public static void Register(LuaState lua) => HostBindings.Library(lua, "Application", typeof(Application), l =>
    {
        l.StaticProperty("persistentDataPath", () => Application.persistentDataPath);
        l.StaticProperty("streamingAssetsPath", () => Application.streamingAssetsPath);
        l.StaticProperty("dataPath", () => Application.dataPath);
        // The one member here with a setter; a script's assignment goes straight to the engine's
        // static property.
        l.StaticProperty("targetFrameRate", () => Application.targetFrameRate, v => Application.targetFrameRate = v);
        l.StaticProperty("isPlaying", () => Application.isPlaying);
        l.Function("Quit", Application.Quit);
    });
}
