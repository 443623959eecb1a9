using Raylib_cs;

namespace PivraEngine;

/// <summary>The master volume and pause of every source.</summary>
public static class AudioListener
{
    /// <summary>The master volume every source's volume is multiplied by, from 0 (silent) to 1 (the default); not
    /// clamped, so keep it in that range.</summary>
    public static float volume { get; set; } = 1f;
    /// <summary>While true, no source's playing time advances and streamed (looping) music is no longer fed; clips
    /// played once that are already sounding are not stopped.</summary>
    public static bool pause { get; set; }
}

/// <summary>
/// Plays a clip: once or looping, at a volume and pitch, muted, paused and resumed, plus one-shots
/// that mix over it at the source volume times their own scale. A looping clip is streamed, so long
/// music costs no more memory than a short one; a clip played once uses a voice on its decoded
/// samples. Its playing state and time follow the clip's length in real (unscaled) time, scaled by
/// the pitch, whether or not sound comes out.
/// </summary>
public sealed class AudioSource : MonoBehaviour
{
    [SerializeField] private float _volume = 1f;
    private Sound? _voice;
    private AudioClip? _voiceClip;
    private MusicStream? _stream;
    private AudioClip? _streamClip;
    private readonly List<(Sound? Voice, float Left)> _oneShots = new();

    [SerializeField] private AudioClip? _clip;
    /// <summary>The clip <see cref="Play"/> plays; changing it does not stop or start anything until the next
    /// Play.</summary>
    public AudioClip? clip { get => _clip; set => _clip = value; }
    [SerializeField] private bool _loop;
    /// <summary>Whether <see cref="Play"/> loops the clip (streamed, for music) or plays it once; read when Play is
    /// called.</summary>
    public bool loop { get => _loop; set => _loop = value; }
    [SerializeField] private bool _mute;
    /// <summary>Silences the source and its one-shots without stopping them; their time still runs.</summary>
    public bool mute { get => _mute; set => _mute = value; }
    [SerializeField] private float _pitch = 1f;
    /// <summary>The playing speed and pitch factor (1 is normal, 2 an octave up and twice as fast); values below 0.01
    /// play at 0.01, and 0 or less stops the playing time.</summary>
    public float pitch { get => _pitch; set => _pitch = value; }
    [SerializeField] private bool _playOnAwake = true;
    /// <summary>Whether the source starts its clip by itself when it becomes enabled (true unless set).</summary>
    public bool playOnAwake { get => _playOnAwake; set => _playOnAwake = value; }

    /// <summary>The source's volume from 0 to 1 (values outside are clamped), multiplied by <see
    /// cref="AudioListener.volume"/>.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = Mathf.Clamp01(value);
    }

    /// <summary>Whether the clip is playing (paused included): true from Play until Stop, or until a clip played once
    /// has run its length in unscaled time times the pitch, whether or not the machine has a sound device.</summary>
    public bool isPlaying { get; private set; }
    /// <summary>Whether it is paused by <see cref="Pause"/>.</summary>
    public bool isPaused { get; private set; }

    private float _time;

    /// <summary>Seconds into the clip; setting it while a stream plays moves the stream there.</summary>
    public float time
    {
        get => _time;
        set
        {
            _time = Math.Max(0f, value);
            if (isPlaying && _stream is { } s) s.Seek(_time);
        }
    }

    /// <summary>One-shots still sounding.</summary>
    public int oneShotCount => _oneShots.Count;

    protected internal override void OnEnable()
    {
        PresentationWorld.Add(PresentationWorld.Of(Host).AudioSources, this);
        if (playOnAwake && clip is not null && !isPlaying) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        StopOneShots();
        PresentationWorld.Of(Host).AudioSources.Remove(this);
    }

    protected internal override void OnDestroy()
    {
        if (_voice is { } v) AudioDevice.Release(v);
        _voice = null;
        CloseStream();
    }

    /// <summary>Plays the clip from the start (looping when <see cref="loop"/> is on), replacing what this source
    /// played; does nothing without a clip.</summary>
    public void Play()
    {
        if (clip is null) return;
        _time = 0f;
        isPlaying = true;
        isPaused = false;
        if (loop)
        {
            if (_voice is { } playing) Raylib.StopSound(playing);
            if (EnsureStream() is { } s)
            {
                s.Looping = true;
                ApplyVolume(s);
                s.Stop();
                s.Play();
            }
            return;
        }
        _stream?.Stop();
        if (EnsureVoice() is { } v)
        {
            ApplyVolume(v, 1f);
            Raylib.StopSound(v);
            Raylib.PlaySound(v);
        }
    }

    /// <summary>Stops the clip and goes back to its start; one-shots keep sounding.</summary>
    public void Stop()
    {
        isPlaying = false;
        isPaused = false;
        _time = 0f;
        if (_voice is { } v) Raylib.StopSound(v);
        _stream?.Stop();
    }

    /// <summary>Pauses the playing clip where it is; does nothing when it is not playing.</summary>
    public void Pause()
    {
        if (!isPlaying) return;
        isPaused = true;
        if (_voice is { } v) Raylib.PauseSound(v);
        _stream?.Pause();
    }

    /// <summary>Resumes a paused clip from where it was paused; does nothing when it is not paused.</summary>
    public void UnPause()
    {
        if (!isPaused) return;
        isPaused = false;
        if (_voice is { } v) Raylib.ResumeSound(v);
        _stream?.Resume();
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever this source plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        var length = AudioDevice.Decode(oneShot)?.Length ?? oneShot.length;
        var voice = AudioDevice.Voice(oneShot);
        if (voice is { } v)
        {
            ApplyVolume(v, volumeScale);
            Raylib.PlaySound(v);
        }
        _oneShots.Add((voice, length));
    }

    /// <summary>The volume a one-shot of that scale sounds at (before the listener's volume).</summary>
    public float OneShotVolume(float volumeScale) => mute ? 0f : _volume * Math.Max(0f, volumeScale);

    protected internal override void Update()
    {
        var dt = Time.unscaledDeltaTime * Math.Max(0f, pitch);
        if (isPlaying && !isPaused && !AudioListener.pause && clip is not null)
        {
            _time += dt;
            // a streamed clip knows its length; decoding it whole just for that would keep every
            // piece of music in memory as samples
            var streamed = _stream is { } playing && _streamClip == clip ? playing : null;
            var length = streamed?.Length ?? ClipLength(clip);
            if (length > 0f && _time >= length)
            {
                if (loop) _time %= length;
                else Stop();
            }
            if (streamed is not null && isPlaying)
            {
                ApplyVolume(streamed);
                streamed.Update();
            }
            else if (_voice is { } voice) ApplyVolume(voice, 1f);
        }
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var (voice, left) = _oneShots[i];
            left -= dt;
            if (left > 0f) { _oneShots[i] = (voice, left); continue; }
            if (voice is { } v) AudioDevice.Release(v);
            _oneShots.RemoveAt(i);
        }
    }

    private void StopOneShots()
    {
        foreach (var (voice, _) in _oneShots)
            if (voice is { } v) { Raylib.StopSound(v); AudioDevice.Release(v); }
        _oneShots.Clear();
    }

    private static float ClipLength(AudioClip c) => AudioDevice.Decode(c)?.Length ?? c.length;

    private MusicStream? EnsureStream()
    {
        if (_streamClip == clip && _stream is not null) return _stream;
        CloseStream();
        _streamClip = clip;
        _stream = clip is null ? null : AudioDevice.Stream(clip);
        return _stream;
    }

    private void CloseStream()
    {
        if (_stream is { } s) AudioDevice.Close(s);
        _stream = null;
        _streamClip = null;
    }

    private Sound? EnsureVoice()
    {
        if (_voiceClip == clip && _voice is not null) return _voice;
        if (_voice is { } old) AudioDevice.Release(old);
        _voiceClip = clip;
        _voice = clip is null ? null : AudioDevice.Voice(clip);
        return _voice;
    }

    private void ApplyVolume(MusicStream stream) =>
        stream.Apply(OneShotVolume(1f) * AudioListener.volume, Math.Max(0.01f, pitch));

    private void ApplyVolume(Sound voice, float scale)
    {
        Raylib.SetSoundVolume(voice, OneShotVolume(scale) * AudioListener.volume);
        Raylib.SetSoundPitch(voice, Math.Max(0.01f, pitch));
    }
}
