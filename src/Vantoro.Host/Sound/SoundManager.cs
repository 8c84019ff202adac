using System.Numerics;
using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Ui;

namespace Vantoro.Host.Sound;

/// <summary>
/// Background music on the main object's audio source and one-shot effects at a position, each allowed by a
/// player preference the scripts write; clips from the built-in resources are cached by path.
/// </summary>
public class SoundManager : Manager
{
    public const string BackSoundKey = AppConst.AppPrefix + "BackSound";
    public const string SoundEffectKey = AppConst.AppPrefix + "SoundEffect";

    private AudioSource? audio;
    private readonly Dictionary<string, object> sounds = new(StringComparer.Ordinal);

    /// <summary>The main object's audio source (this manager's object).</summary>
    public AudioSource Audio => audio is { IsDestroyed: false } ? audio : audio = TakeSource();

    protected override void Start() => audio = TakeSource();

    private AudioSource TakeSource()
    {
        var main = facade.MainObject is { IsDestroyed: false } m ? m : gameObject;
        if (main.GetComponent<AudioSource>() is { } source) return source;
        Util.LogWarning("The main object carries no audio source; SoundManager adds one");
        return main.AddComponent<AudioSource>();
    }

    public void Add(string key, AudioClip? value)
    {
        if (value is not null && !sounds.ContainsKey(key)) sounds[key] = value;
    }

    public AudioClip? Get(string key) => sounds.GetValueOrDefault(key) as AudioClip;

    /// <summary>The cached clip, or the one loaded from the built-in resources at <paramref name="path"/>; null (logged) when there is none.</summary>
    public AudioClip? LoadAudioClip(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            Util.LogWarning("SoundManager: no audio clip path given");
            return null;
        }
        var clip = Get(path);
        if (clip is not null) return clip;
        clip = BuiltinResources.Load<AudioClip>(path);
        // A clip that is there but cannot be decoded was logged by the decoder already.
        if (clip is null && !Resources.Exists(path, typeof(AudioClip))) Util.LogWarning($"SoundManager: no audio clip '{path}' in the resources");
        Add(path, clip);
        return clip;
    }

    public bool CanPlayBackSound() => Preferences.GetInt(BackSoundKey, 1) == 1;

    public bool CanPlaySoundEffect() => Preferences.GetInt(SoundEffectKey, 1) == 1;

    /// <summary>
    /// Starts the looping music at <paramref name="name"/> unless it already plays (its clip's name occurs in the
    /// path); with <paramref name="canPlay"/> false it stops the music and frees memory.
    /// </summary>
    public void PlayBacksound(string name, bool canPlay)
    {
        var source = Audio;
        name ??= "";
        if (source.clip is { } current && name.Contains(current.name, StringComparison.Ordinal))
        {
            if (canPlay) return;
        }
        else if (canPlay)
        {
            source.loop = true;
            source.clip = LoadAudioClip(name);
            source.Play();
            return;
        }
        source.Stop();
        source.clip = null;
        Util.ClearMemory();
    }

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="position"/> when effects are allowed.</summary>
    public void Play(AudioClip? clip, Vector3 position)
    {
        if (CanPlaySoundEffect()) AudioSource.PlayClipAtPoint(clip, position);
    }
}
