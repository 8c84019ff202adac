/*
 * Gives scripts control of an audio source: its settings are readable and writable, its playing
 * state and time are read-only, and playback is steered through methods on the source or through a
 * function that needs no source.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "AudioSource": plays a clip from its object, and one-shots.</summary>
internal static class AudioSourceBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<AudioSource>(lua, "AudioSource", c =>
    {
        c.Property("clip", a => a.clip, (a, v) => a.clip = v);
        c.Property("loop", a => a.loop, (a, v) => a.loop = v);
        c.Property("volume", a => a.volume, (a, v) => a.volume = v);
        c.Property("mute", a => a.mute, (a, v) => a.mute = v);
        c.Property("playOnAwake", a => a.playOnAwake, (a, v) => a.playOnAwake = v);
        c.Property("isPlaying", a => a.isPlaying);
        c.Property("time", a => a.time);
        c.Method("Play", a => a.Play());
        c.Method("Stop", a => a.Stop());
        c.Method("Pause", a => a.Pause());
        c.Method("UnPause", a => a.UnPause());
        // The clip is nullable in both overloads, so a null goes on to the engine's PlayOneShot;
        // the second adds a volume scale.
        c.Method("PlayOneShot", (AudioSource a, AudioClip? clip) => a.PlayOneShot(clip));
        c.Method("PlayOneShot", (AudioSource a, AudioClip? clip, float volumeScale) => a.PlayOneShot(clip, volumeScale));
        // Registered as a Function because the C# method is static: the lambda takes no
        // AudioSource, and the position is passed instead.
        c.Function("PlayClipAtPoint", (AudioClip? clip, Vector3 position) => AudioSource.PlayClipAtPoint(clip, position));
        c.Function("PlayClipAtPoint", (AudioClip? clip, Vector3 position, float volume) => AudioSource.PlayClipAtPoint(clip, position, volume));
    });
}
