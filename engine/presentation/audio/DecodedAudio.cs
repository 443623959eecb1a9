using System.Runtime.CompilerServices;
using Raylib_cs;

namespace PivraEngine;

/// <summary>
/// The decoded samples of clips, made on first use and shared by every clip made from the same
/// encoded file (a clip and its copies), with the device copy that the clip's voices play from.
/// They go when the last clip using them is destroyed (by itself or with its bundle) or, at
/// <see cref="Resources.UnloadUnusedAssets"/>, is no longer held by anything; the device copy goes
/// with its last voice.
/// </summary>
internal static class DecodedAudio
{
    internal sealed class Decoded
    {
        /// <summary>No data when the file did not decode (reported once).</summary>
        public Wave Wave;
        public float Length;
        public Sound? Sound;
        public int Voices;
        public bool Gone;
        public readonly byte[] File;
        public readonly List<WeakReference<AudioClip>> Clips = new();

        public Decoded(byte[] file) { File = file; }

        public unsafe bool HasSamples => Wave.Data is not null;
    }

    private static readonly object _lock = new();
    private static readonly Dictionary<byte[], Decoded> _byFile = new(ReferenceEqualityComparer.Instance);
    private static readonly ConditionalWeakTable<AudioClip, Decoded> _byClip = new();
    private static readonly Dictionary<nint, Decoded> _byVoice = new();

    static DecodedAudio()
    {
        Resources.unloadingUnusedAssets += ReleaseUnused;
    }

    /// <summary>The clip's decoded samples, or none (logged once per file) when its data is not a sound raylib can read.</summary>
    public static Decoded? Of(AudioClip clip)
    {
        lock (_lock)
        {
            if (_byClip.TryGetValue(clip, out var known)) return known.HasSamples ? known : null;
            if (clip.IsDestroyed || clip.encodedData is not { } file || FileType(clip) is not { } ext) return null;
            if (!_byFile.TryGetValue(file, out var d))
            {
                d = new Decoded(file) { Wave = Raylib.LoadWaveFromMemory(ext, file) };
                if (!d.HasSamples || d.Wave.SampleRate == 0)
                {
                    if (d.HasSamples) Raylib.UnloadWave(d.Wave);
                    d.Wave = default;
                    Debug.LogWarning($"Audio clip '{clip.name}' could not be decoded; it stays silent");
                }
                else d.Length = (float)d.Wave.SampleCount / d.Wave.SampleRate;
                _byFile[file] = d;
            }
            d.Clips.Add(new WeakReference<AudioClip>(clip));
            _byClip.AddOrUpdate(clip, d);
            return d.HasSamples ? d : null;
        }
    }

    public static string? FileType(AudioClip clip) =>
        clip.type switch { AudioType.WAV => ".wav", AudioType.OGGVORBIS => ".ogg", AudioType.MPEG => ".mp3", _ => null };

    /// <summary>True while samples decoded from <paramref name="file"/> are held.</summary>
    public static bool Holds(byte[] file)
    {
        lock (_lock) return _byFile.ContainsKey(file);
    }

    /// <summary>True while a device copy of samples decoded from <paramref name="file"/> exists (until its last voice goes).</summary>
    public static bool HasDeviceCopy(byte[] file)
    {
        lock (_lock) return _byFile.Values.Concat(_byVoice.Values).Any(d => d.File == file && d.Sound is not null);
    }

    /// <summary>A new voice on the clip's samples; the device must be open.</summary>
    public static Sound? Voice(AudioClip clip)
    {
        lock (_lock)
        {
            if (Of(clip) is not { } d) return null;
            d.Sound ??= Raylib.LoadSoundFromWave(d.Wave);
            var voice = Raylib.LoadSoundAlias(d.Sound.Value);
            d.Voices++;
            _byVoice[Key(voice)] = d;
            return voice;
        }
    }

    public static unsafe void ReleaseVoice(Sound voice, bool deviceOpen)
    {
        lock (_lock)
        {
            if (!_byVoice.Remove(Key(voice), out var d)) return;
            if (deviceOpen) Raylib.UnloadSoundAlias(voice);
            d.Voices--;
            if (d.Gone) ReleaseSound(d, deviceOpen);
        }
    }

    private static unsafe nint Key(Sound voice) => (nint)voice.Stream.Buffer;

    /// <summary>A clip being destroyed stops using its samples.</summary>
    public static void Forget(AudioClip clip)
    {
        lock (_lock)
        {
            if (!_byClip.TryGetValue(clip, out var d)) return;
            _byClip.Remove(clip);
            d.Clips.RemoveAll(r => !r.TryGetTarget(out var c) || ReferenceEquals(c, clip));
            ReleaseIfUnused(d);
        }
    }

    /// <summary>Samples that no live clip uses any more go (a collection has just run).</summary>
    private static void ReleaseUnused()
    {
        lock (_lock)
        {
            foreach (var d in _byFile.Values.ToArray())
            {
                d.Clips.RemoveAll(r => !r.TryGetTarget(out var c) || c.IsDestroyed);
                ReleaseIfUnused(d);
            }
        }
    }

    private static void ReleaseIfUnused(Decoded d)
    {
        if (d.Clips.Count > 0 || d.Gone) return;
        d.Gone = true;
        _byFile.Remove(d.File);
        if (d.HasSamples) Raylib.UnloadWave(d.Wave);
        d.Wave = default;
        ReleaseSound(d, AudioDevice.IsOpen);
    }

    private static void ReleaseSound(Decoded d, bool deviceOpen)
    {
        if (d.Voices > 0 || d.Sound is not { } sound) return;
        if (deviceOpen) Raylib.UnloadSound(sound);
        d.Sound = null;
    }

    /// <summary>Everything goes: the device is closing.</summary>
    public static void Clear(bool deviceOpen)
    {
        lock (_lock)
        {
            foreach (var d in _byFile.Values.Concat(_byVoice.Values).Distinct().ToArray())
            {
                if (d.Sound is { } s && deviceOpen) Raylib.UnloadSound(s);
                d.Sound = null;
                if (d.HasSamples) Raylib.UnloadWave(d.Wave);
                d.Wave = default;
                d.Gone = true;
            }
            _byFile.Clear();
            _byVoice.Clear();
            _byClip.Clear();
        }
    }
}
