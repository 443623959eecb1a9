using Raylib_cs;

namespace PivraEngine;

/// <summary>
/// The sound output, opened on first use. Clips are decoded (WAV, OGG, MP3) whether or not a device
/// exists, so lengths are known; without a device every source keeps its state and stays silent,
/// and one log line says so. Looping clips play as streams, everything else as voices that share
/// the clip's decoded samples.
/// </summary>
internal static class AudioDevice
{
    private static bool _tried;
    private static bool _ready;
    private static readonly Dictionary<AudioClip, Decoded?> _decoded = new(ReferenceEqualityComparer.Instance);
    private static readonly object _lock = new();
    private static readonly List<MusicStream> _streams = new();

    /// <summary>Frames in each of a stream's two buffers: about 0.34 s at 48 kHz, so a frame that comes
    /// late on a busy machine does not leave the device without music.</summary>
    private const int StreamBufferFrames = 16384;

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
                if (EngineHost.HasCurrent && !EngineHost.Current.Options.AudioOutput)
                {
                    Debug.Log("Audio output is off for this run: no audio device opened; sounds keep their state and stay silent");
                    return _ready = false;
                }
                if (Environment.GetEnvironmentVariable("PIVRA_NO_AUDIO") == "1")
                {
                    Debug.Log("Audio is switched off (PIVRA_NO_AUDIO=1): sounds keep their state and stay silent");
                    return _ready = false;
                }
                Raylib.InitAudioDevice();
                _ready = Raylib.IsAudioDeviceReady();
                if (!_ready)
                {
                    Debug.Log("No audio device: sounds keep their state and stay silent");
                    return false;
                }
                // Streams are refilled once a frame: their buffers hold enough for a few slow frames.
                Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
                return true;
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
            var ext = FileType(clip);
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

    private static string? FileType(AudioClip clip) =>
        clip.type switch { AudioType.WAV => ".wav", AudioType.OGGVORBIS => ".ogg", AudioType.MPEG => ".mp3", _ => null };

    /// <summary>A stream of the clip, or none without a device or when its data does not decode.</summary>
    public static MusicStream? Stream(AudioClip clip)
    {
        if (!Ready || FileType(clip) is not { } ext) return null;
        lock (_lock)
        {
            var stream = MusicStream.Open(clip, ext);
            if (stream is null) Debug.LogWarning($"Audio clip '{clip.name}' could not be streamed; it stays silent");
            else _streams.Add(stream);
            return stream;
        }
    }

    public static void Close(MusicStream stream)
    {
        lock (_lock)
        {
            if (_streams.Remove(stream)) stream.Dispose();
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
            foreach (var stream in _streams) stream.Dispose();
            _streams.Clear();
            if (_ready) Raylib.CloseAudioDevice();
            _ready = false;
            _tried = false;
        }
    }
}
