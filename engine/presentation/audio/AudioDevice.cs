using Raylib_cs;

namespace PivraEngine;

/// <summary>
/// The sound output, opened on first use. Clips are decoded (WAV, OGG, MP3) whether or not a device
/// exists, so lengths are known; without a device every source keeps its state and stays silent,
/// and one log line says so. Looping clips play as streams, everything else as voices that share
/// the clip's decoded samples (<see cref="DecodedAudio"/>).
/// </summary>
internal static class AudioDevice
{
    private static bool _tried;
    private static bool _ready;
    private static readonly object _lock = new();
    private static readonly List<MusicStream> _streams = new();

    /// <summary>Frames in each of a stream's two buffers: about 0.34 s at 48 kHz, so a frame that comes
    /// late on a busy machine does not leave the device without music.</summary>
    private const int StreamBufferFrames = 16384;

    /// <summary>True while the device is open; never tries to open it.</summary>
    public static bool IsOpen => Volatile.Read(ref _ready);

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

    /// <summary>The decoded clip, or none when its data is not a sound raylib can read.</summary>
    public static DecodedAudio.Decoded? Decode(AudioClip clip) => DecodedAudio.Of(clip);

    /// <summary>A new voice for the clip (sharing its samples), or none without a device.</summary>
    public static Sound? Voice(AudioClip clip) => Ready ? DecodedAudio.Voice(clip) : null;

    /// <summary>A stream of the clip, or none without a device or when its data does not decode.</summary>
    public static MusicStream? Stream(AudioClip clip)
    {
        if (!Ready || DecodedAudio.FileType(clip) is not { } ext) return null;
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

    public static void Release(Sound voice) => DecodedAudio.ReleaseVoice(voice, _ready);

    public static void Shutdown()
    {
        lock (_lock)
        {
            DecodedAudio.Clear(_ready);
            foreach (var stream in _streams) stream.Dispose();
            _streams.Clear();
            if (_ready) Raylib.CloseAudioDevice();
            _ready = false;
            _tried = false;
        }
    }
}
