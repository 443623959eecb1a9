using Raylib_cs;

namespace PivraEngine;

/// <summary>
/// The sound output, opened on first use. Clips are decoded (WAV, OGG, MP3) whether or not a device
/// exists, so lengths are known; without a device every source keeps its state and stays silent,
/// and one log line says so.
/// </summary>
internal static class AudioDevice
{
    private static bool _tried;
    private static bool _ready;
    private static readonly Dictionary<AudioClip, Decoded?> _decoded = new(ReferenceEqualityComparer.Instance);
    private static readonly object _lock = new();

    internal sealed class Decoded
    {
        public Wave Wave;
        public Sound? Sound;
        public float Length;
    }

    public static bool Ready
    {
        get
        {
            lock (_lock)
            {
                if (_tried) return _ready;
                _tried = true;
                if (Environment.GetEnvironmentVariable("PIVRA_NO_AUDIO") == "1")
                {
                    Debug.Log("Audio is switched off (PIVRA_NO_AUDIO=1): sounds keep their state and stay silent");
                    return _ready = false;
                }
                Raylib.InitAudioDevice();
                _ready = Raylib.IsAudioDeviceReady();
                if (!_ready) Debug.Log("No audio device: sounds keep their state and stay silent");
                return _ready;
            }
        }
    }

    /// <summary>The decoded clip, or none (logged once) when its data is not a sound raylib can read.</summary>
    public static unsafe Decoded? Decode(AudioClip clip)
    {
        lock (_lock)
        {
            if (_decoded.TryGetValue(clip, out var d)) return d;
            var data = clip.encodedData;
            var ext = clip.type switch { AudioType.WAV => ".wav", AudioType.OGGVORBIS => ".ogg", AudioType.MPEG => ".mp3", _ => null };
            if (data is null || ext is null)
            {
                _decoded[clip] = null;
                return null;
            }
            var wave = Raylib.LoadWaveFromMemory(ext, data);
            if (wave.Data is null || wave.SampleRate == 0)
            {
                Debug.LogWarning($"Audio clip '{clip.name}' could not be decoded; it stays silent");
                _decoded[clip] = null;
                return null;
            }
            d = new Decoded { Wave = wave, Length = (float)wave.SampleCount / wave.SampleRate };
            _decoded[clip] = d;
            return d;
        }
    }

    /// <summary>A new voice for the clip (sharing its samples), or none without a device.</summary>
    public static Sound? Voice(AudioClip clip)
    {
        if (!Ready || Decode(clip) is not { } d) return null;
        lock (_lock)
        {
            d.Sound ??= Raylib.LoadSoundFromWave(d.Wave);
            return Raylib.LoadSoundAlias(d.Sound.Value);
        }
    }

    public static void Release(Sound voice)
    {
        if (_ready) Raylib.UnloadSoundAlias(voice);
    }

    public static void Shutdown()
    {
        lock (_lock)
        {
            foreach (var d in _decoded.Values)
            {
                if (d is null) continue;
                if (d.Sound is { } s && _ready) Raylib.UnloadSound(s);
                Raylib.UnloadWave(d.Wave);
            }
            _decoded.Clear();
            if (_ready) Raylib.CloseAudioDevice();
            _ready = false;
            _tried = false;
        }
    }
}
