using System.Buffers.Binary;

namespace PivraEngine;

/// <summary>The encoding of a sound file, recognised by its first bytes: WAV, OGGVORBIS, MPEG (MP3), or
/// UNKNOWN.</summary>
public enum AudioType { UNKNOWN = 0, WAV = 20, OGGVORBIS = 14, MPEG = 13 }

/// <summary>Whether a clip's sound is usable: Loaded when its file was recognised, Failed when it was not (logged as a
/// warning).</summary>
public enum AudioDataLoadState { Unloaded = 0, Loading = 1, Loaded = 2, Failed = 3 }

/// <summary>A sound. It keeps its encoded file (WAV, OGG or MP3); the audio layer decodes it.
/// The length, channels and frequency are read from WAV headers now.</summary>
public sealed class AudioClip : Object
{
    private byte[]? _encoded;

    internal AudioClip(string name, byte[] encoded)
    {
        this.name = name;
        _encoded = encoded;
        type = Detect(encoded);
        if (type == AudioType.WAV) ReadWaveHeader(encoded);
        loadState = type == AudioType.UNKNOWN ? AudioDataLoadState.Failed : AudioDataLoadState.Loaded;
        if (type == AudioType.UNKNOWN) Debug.LogWarning($"Audio clip '{name}' is not a WAV, OGG or MP3 file");
    }

    /// <summary>The clip's file as it came from the bundle (WAV, OGG or MP3 bytes); nil once the clip is
    /// destroyed.</summary>
    public byte[]? encodedData => _encoded;

    /// <summary>The file's encoding, recognised from its first bytes.</summary>
    public AudioType type { get; }

    /// <summary>The duration in seconds; read from WAV headers only, 0 for OGG and MP3 clips.</summary>
    public float length { get; private set; }

    /// <summary>1 for mono, 2 for stereo; read from WAV headers only, 0 for OGG and MP3 clips.</summary>
    public int channels { get; private set; }

    /// <summary>Samples per second per channel (44100, 48000); read from WAV headers only, 0 for OGG and MP3
    /// clips.</summary>
    public int frequency { get; private set; }

    /// <summary>The number of samples per channel; read from WAV headers only, 0 for OGG and MP3 clips.</summary>
    public int samples { get; private set; }

    /// <summary>Loaded when the file was recognised as WAV, OGG or MP3, Failed otherwise.</summary>
    public AudioDataLoadState loadState { get; }

    private static AudioType Detect(ReadOnlySpan<byte> d)
    {
        if (d.Length >= 12 && d[..4].SequenceEqual("RIFF"u8) && d.Slice(8, 4).SequenceEqual("WAVE"u8)) return AudioType.WAV;
        if (d.Length >= 4 && d[..4].SequenceEqual("OggS"u8)) return AudioType.OGGVORBIS;
        if (d.Length >= 3 && d[..3].SequenceEqual("ID3"u8)) return AudioType.MPEG;
        // An MP3 without an ID3 tag starts with a frame sync, eleven set bits: all of 0xFF and the
        // top three of the next byte.
        if (d.Length >= 2 && d[0] == 0xFF && (d[1] & 0xE0) == 0xE0) return AudioType.MPEG;
        return AudioType.UNKNOWN;
    }

    private void ReadWaveHeader(ReadOnlySpan<byte> d)
    {
        // These stay 0 until a "fmt " chunk is read; a "data" chunk before that is passed over.
        int blockAlign = 0, rate = 0, count = 0;
        var i = 12;
        while (i + 8 <= d.Length)
        {
            var id = d.Slice(i, 4);
            var size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(d[(i + 4)..]), int.MaxValue);
            if (id.SequenceEqual("fmt "u8) && i + 8 + 16 <= d.Length)
            {
                count = BinaryPrimitives.ReadUInt16LittleEndian(d[(i + 10)..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(d[(i + 12)..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(d[(i + 20)..]);
            }
            else if (id.SequenceEqual("data"u8) && blockAlign > 0 && rate > 0)
            {
                var dataBytes = Math.Min(size, d.Length - i - 8);
                channels = count;
                frequency = rate;
                // A block holds one sample for each channel, so samples counts per channel: 176400
                // bytes of 16-bit stereo at 44100 Hz, block size 4, give 44100 samples and a
                // length of 1 second.
                samples = dataBytes / blockAlign;
                length = (float)samples / rate;
                return;
            }
            // Chunks are padded to an even size: a 5-byte chunk advances 8 + 5 + 1 = 14.
            i += 8 + size + (size & 1);
        }
    }

    internal override void OnEngineDestroy()
    {
        DecodedAudio.Forget(this);
        _encoded = null;
    }
}
