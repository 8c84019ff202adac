/*
 * Gives scripts a SoundManager's clip loading, its two "can play" queries and its two play calls,
 * each forwarded unchanged.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Host.Sound;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "SoundManager": background music and sound effects, gated by the players' switches.</summary>
internal static class SoundManagerBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<SoundManager>(lua, "SoundManager", c =>
    {
        c.Method("LoadAudioClip", (SoundManager s, string path) => s.LoadAudioClip(path));
        c.Method("CanPlayBackSound", s => s.CanPlayBackSound());
        c.Method("PlayBacksound", (SoundManager s, string name, bool canPlay) => s.PlayBacksound(name, canPlay));
        c.Method("CanPlaySoundEffect", s => s.CanPlaySoundEffect());
        // The clip is declared nullable, so a missing clip is for Play to deal with; this lambda
        // passes it on untested.
        c.Method("Play", (SoundManager s, AudioClip? clip, Vector3 position) => s.Play(clip, position));
    });
}
