/*
 * Tests audio source timing, pausing, one-shot volume and behaviour without a device, using tones
 * synthesised in memory instead of sound files. Wave builds the bytes, Source puts a clip on a new
 * object, and Step moves engine time on by fixed frames, so expected positions follow from frame
 * count times frame length.
 */
using System.Buffers.Binary;

namespace PivraEngine.Presentation.Tests;

public sealed class AudioTests : PresentationTest
{
    /// <summary>A 16-bit mono PCM WAV file of <paramref name="seconds"/> of a 440 Hz tone.</summary>
    internal static byte[] Wave(float seconds, int rate = 8000)
    {
        var samples = (int)(seconds * rate);
        // A 44-byte header, then two bytes per sample: 0.5 s at 8000 Hz is 4000 samples and 8044
        // bytes.
        var data = new byte[44 + samples * 2];
        "RIFF"u8.CopyTo(data);
        // The RIFF size leaves out its own first 8 bytes, so it is 36 header bytes plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), 36 + samples * 2);
        "WAVEfmt "u8.CopyTo(data.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(24), rate);
        // Bytes per second: one channel of two-byte samples.
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(34), 16);
        "data"u8.CopyTo(data.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(40), samples * 2);
        for (var i = 0; i < samples; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(44 + 2 * i), (short)(MathF.Sin(i * 440f * 2f * MathF.PI / rate) * 8000));
        return data;
    }

    private AudioSource Source(AudioClip clip)
    {
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        // Turned off so that playback starts only when a test asks for it.
        source.playOnAwake = false;
        source.clip = clip;
        return source;
    }

    [Fact]
    public void A_source_plays_for_the_clip_length_then_stops_and_a_looping_one_goes_on()
    {
        var clip = new AudioClip("tone", Wave(0.5f));
        var once = Source(clip);
        var looping = Source(clip);
        looping.loop = true;
        once.Play();
        looping.Play();
        // Ten frames of 0.04 s reach 0.4 s, still inside the 0.5 s clip.
        Step(10, 0.04f);
        Assert.True(once.isPlaying);
        Assert.InRange(once.time, 0.39f, 0.41f);
        // At 0.6 s the single play has run out, while the looping source has wrapped round to
        // about 0.1 s.
        Step(5, 0.04f);
        Assert.False(once.isPlaying);
        Assert.True(looping.isPlaying);
        Assert.InRange(looping.time, 0.09f, 0.11f);
    }

    [Fact]
    public void Pause_holds_the_time_and_stop_rewinds()
    {
        var source = Source(new AudioClip("tone", Wave(1f)));
        source.Play();
        Step(5, 0.04f);
        source.Pause();
        var at = source.time;
        Step(5, 0.04f);
        Assert.Equal(at, source.time);
        // A paused source still counts as playing; only Stop or the end of the clip clears the
        // flag.
        Assert.True(source.isPlaying);
        source.UnPause();
        Step(5, 0.04f);
        Assert.True(source.time > at);
        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
    }

    [Theory]
    [InlineData(1f, 0.5f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.25f)]
    [InlineData(0.8f, 2f, 1.6f)]
    [InlineData(0.8f, -1f, 0f)]
    public void A_one_shot_sounds_at_the_source_volume_times_its_scale(float volume, float scale, float expected)
    {
        var source = Source(new AudioClip("tone", Wave(0.2f)));
        source.volume = volume;
        // The product is not capped at 1, as 0.8 times 2 gives 1.6, but a negative scale yields 0
        // instead of a negative volume.
        Assert.Equal(expected, source.OneShotVolume(scale), 4);
        source.PlayOneShot(source.clip, scale);
        Assert.Equal(1, source.oneShotCount);
        // 0.4 s outlasts the 0.2 s clip, so the finished one-shot must have left the count.
        Step(10, 0.04f);
        Assert.Equal(0, source.oneShotCount);
    }

    [Fact]
    public void Without_a_device_sources_stay_silent_with_one_log_line_and_undecodable_clips_are_reported()
    {
        AudioDevice.Shutdown();
        var a = Source(new AudioClip("tone", Wave(0.3f)));
        var b = Source(new AudioClip("tone2", Wave(0.3f)));
        a.Play();
        b.Play();
        a.PlayOneShot(b.clip, 0.5f);
        Step(2);
        Assert.True(a.isPlaying && b.isPlaying);
        var lines = Messages.Count(m => m.Text.StartsWith("No audio device", StringComparison.Ordinal));
        // Two plays and a one-shot must share a single message; none is expected if the device
        // reports ready after the steps.
        Assert.Equal(AudioDevice.Ready ? 0 : 1, lines);
        // Carries the RIFF and WAVE tags but no format or data chunk, so decoding has to fail past
        // the first tags.
        var broken = new AudioClip("broken", "RIFF\0\0\0\0WAVEjunk"u8.ToArray());
        var c = Source(broken);
        c.Play();
        Step(2);
        // The report must name the clip, so that a bad asset can be found from the log.
        Assert.Contains(Messages, m => m.Text.Contains("broken"));
    }
}
