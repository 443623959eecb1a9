using PivraEngine;

namespace GameShell;

/// <summary>
/// Background music and sound effects by clip name, all from the "sound" bundle (or the current
/// module's prefixed one). Its sources hang under the entry object, so they survive scene changes:
/// "musicAudio" loops the music, "effectAudio" plays overlapping one-shots, and extended sources
/// are made for effects that scripts drive themselves.
/// </summary>
public class SoundManager
{
    /// <summary>The bundle every sound clip is loaded from.</summary>
    public const string SoundBundle = "sound";

    private static float _volume = 1f;
    private static float _effectVolume = 1f;
    private static AudioSource? _audio;
    private static AudioSource? _effectAudio;
    /// <summary>The object that holds the one-shot source and the extended sources, once made.</summary>
    public static GameObject? effectParent;
    private static List<AudioSource>? _effectAudios;

    /// <summary>Full volumes, no sources. Part of <see cref="ShellState.Reset"/>.</summary>
    internal static void ResetState()
    {
        _volume = 1f;
        _effectVolume = 1f;
        _audio = null;
        _effectAudio = null;
        effectParent = null;
        _effectAudios = null;
    }

    /// <summary>The music volume, 0 to 1.</summary>
    public static float BackMusicVolume => _volume;

    /// <summary>The effect volume last set.</summary>
    public static float SoundVolume => _effectVolume;

    /// <summary>The music source, once made.</summary>
    public static AudioSource? MusicSource => _audio;

    /// <summary>The one-shot source, once made.</summary>
    public static AudioSource? EffectSource => _effectAudio;

    /// <summary>Makes what is missing: the two sources under the entry object and the list of extended
    /// sources. False (logged) while there is no entry object to hang them on.</summary>
    public static bool Inst()
    {
        _effectAudios ??= new List<AudioSource>();
        if (_audio && _effectAudio) return true;
        if (Main.Inst is not { } entry || !entry)
        {
            Util.LogError("SoundManager: no entry object to hang the audio sources on");
            return false;
        }
        if (!_audio) _audio = Source(entry.transform, "musicAudio");
        if (!_effectAudio)
        {
            _effectAudio = Source(entry.transform, "effectAudio");
            effectParent = _effectAudio.gameObject;
        }
        return true;
    }

    private static AudioSource Source(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        return source;
    }

    /// <summary>Clip <paramref name="name"/> from the sound bundle; nil when it is not there.</summary>
    public static AudioClip? LoadAudioClip(string name) => ResourceManager.LoadAsset<AudioClip>(SoundBundle, name);

    /// <summary>Loops clip <paramref name="name"/> as the music at the music volume
    /// (<paramref name="canPlay"/> true), or stops the music and lets its clip go.</summary>
    public static void PlayBacksound(string name, bool canPlay)
    {
        if (!Inst()) return;
        var music = _audio!;
        if (canPlay)
        {
            try
            {
                music.loop = true;
                music.clip = LoadAudioClip(name);
                music.volume = _volume;
                music.Play();
            }
            catch (Exception e)
            {
                Util.Log("播放音效异常:" + name + "--" + e);
            }
            return;
        }
        if (music.clip is null) return;
        music.Stop();
        music.clip = null;
    }

    /// <summary>Plays clip <paramref name="name"/> once over whatever sounds, at the effect source's
    /// volume times <paramref name="volumn"/>.</summary>
    public static void PlaySound(string name, float volumn)
    {
        if (!Inst()) return;
        try
        {
            if (LoadAudioClip(name) is not { } clip) return;
            _effectAudio!.PlayOneShot(clip, volumn);
        }
        catch (Exception e)
        {
            Util.Log("音频加载错误：" + name + "  " + e.Message);
        }
    }

    /// <summary>A new source for clip <paramref name="name"/> at volume <paramref name="volumn"/>, not
    /// playing yet; the caller plays and stops it. None when the clip is not found.</summary>
    public static AudioSource? PlayExtendSound(string name, float volumn)
    {
        if (!Inst()) return null;
        try
        {
            if (LoadAudioClip(name) is not { } clip) return null;
            var source = effectParent!.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.clip = clip;
            source.volume = volumn;
            _effectAudios!.Add(source);
            return source;
        }
        catch (Exception e)
        {
            Util.Log("音频加载错误：" + name + "  " + e.Message);
            return null;
        }
    }

    /// <summary>Destroys a source made by <see cref="PlayExtendSound"/>; any other source is left alone.</summary>
    public static void StopExtendSound(AudioSource audio)
    {
        if (audio is null || _effectAudios is null || !_effectAudios.Remove(audio)) return;
        PivraEngine.Object.Destroy(audio);
    }

    /// <summary>Sets the music volume, 0 (silent) to 1 (full), now and for later music.</summary>
    public static void SetBackMusicVolume(float value)
    {
        if (!Inst()) return;
        _volume = value;
        _audio!.volume = value;
    }

    /// <summary>Sets the effect volume, 0 (silent) to 1 (full), of the one-shot source and of every extended source.</summary>
    public static void SetSoundVolume(float value)
    {
        if (!Inst()) return;
        _effectVolume = value;
        _effectAudio!.volume = value;
        foreach (var source in _effectAudios!) source.volume = value;
    }
}
