/*
 * Checks the state that sound calls leave on the audio sources: parent, clip, volume, loop and
 * playing flag. The constructor registers the hall's sound bundle once the engine run exists, and
 * each test then calls SoundManager and reads the music source, the effect source or an extended
 * source. Music and one-shot effects use two lasting sources, while each extended sound gets a
 * source that the caller holds and hands back to be stopped. Frames are stepped only where
 * playback time, a scene load or destruction has to take effect.
 */
using PivraEngine;

namespace GameShell.Tests;

/// <summary>What the sound manager does to its sources. These hold with or without an audio device;
/// what comes out of a real one is tested by recording it (Audio.Tests).</summary>
[Collection(ShellEngineCollection.Name)]
public sealed class SoundManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine is up when the sound
    /// bundle is registered.
    /// </summary>
    private readonly ShellRun _run = new();

    public SoundManagerTests() => SoundBundles.AddHallSound();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Read afresh on each use, so a test sees the manager's current source and not one remembered
    /// from before a scene change.
    /// </summary>
    private static AudioSource Music => SoundManager.MusicSource!;

    private static AudioSource Effects => SoundManager.EffectSource!;

    [Fact]
    public void The_sources_hang_under_the_entry_object_and_survive_a_scene_change()
    {
        SoundManager.PlayBacksound("hall_bgm", true);
        PivraEngine.SceneManager.RegisterScene("Table", _ => { });
        PivraEngine.SceneManager.LoadScene("Table");
        // The load needs frames to take effect; the checks below would prove nothing in the old
        // scene.
        _run.Step(2);

        Assert.Same(Main.Inst!.transform, Music.transform.parent);
        Assert.Equal("musicAudio", Music.gameObject.name);
        Assert.Same(Main.Inst!.transform, Effects.transform.parent);
        Assert.Equal("effectAudio", Effects.gameObject.name);
        Assert.Same(Effects.gameObject, SoundManager.effectParent);
        Assert.True(Music.isPlaying);
    }

    [Fact]
    public void The_music_loops_at_the_music_volume_changes_volume_while_playing_and_stops_letting_its_clip_go()
    {
        SoundManager.PlayBacksound("hall_bgm", false); // nothing plays: nothing happens
        Assert.Null(Music.clip);

        SoundManager.SetBackMusicVolume(0.4f);
        SoundManager.PlayBacksound("hall_bgm", true);
        _run.Step(3);
        Assert.True(Music.isPlaying);
        Assert.True(Music.loop);
        Assert.Equal("hall_bgm", Music.clip!.name);
        Assert.Equal(0.4f, Music.volume);
        // Three steps must move the play position by 0.05 to 0.15 seconds, about 17 to 50 ms a
        // step, which shows that playback follows the frames.
        Assert.InRange(Music.time, 0.05f, 0.15f);

        SoundManager.SetBackMusicVolume(0.5f);
        // Read without a step in between: the new volume reaches the playing source at once and
        // does not restart it.
        Assert.Equal(0.5f, Music.volume);
        Assert.True(Music.isPlaying);

        SoundManager.PlayBacksound("hall_bgm", false);
        Assert.False(Music.isPlaying);
        Assert.Null(Music.clip);

        SoundManager.PlayBacksound("no_such_clip", true); // plays an empty source, logs nothing
        Assert.Null(Music.clip);
        Assert.False(Music.isPlaying);
        Assert.Empty(_run.Lines(LogType.Error));
    }

    [Fact]
    public void One_shots_overlap_at_the_effect_volume_times_their_scale()
    {
        SoundManager.SetSoundVolume(0.5f);
        SoundManager.PlaySound("click", 0.8f);
        SoundManager.PlaySound("click", 1f);
        SoundManager.PlaySound("no_such_clip", 1f);

        // Three calls but two one-shots, because the missing clip adds none.
        Assert.Equal(2, Effects.oneShotCount);
        // Effect volume 0.5 times scale 0.8 gives 0.4, compared to five decimals because it is a
        // float product.
        Assert.Equal(0.4f, Effects.OneShotVolume(0.8f), 5);
        _run.Step(6); // the 80 ms click is over
        Assert.Equal(0, Effects.oneShotCount);
    }

    [Fact]
    public void Extended_sounds_keep_their_own_volume_until_the_next_effect_volume_and_only_they_are_stopped()
    {
        SoundManager.SetSoundVolume(0.5f);
        // The source comes back loaded but silent, so the caller decides when it starts. Its
        // volume is the 0.8 passed in, not 0.8 times the effect volume of 0.5.
        var later = SoundManager.PlayExtendSound("click", 0.8f)!;
        Assert.Same(SoundManager.effectParent, later.gameObject);
        Assert.Equal("click", later.clip!.name);
        Assert.False(later.isPlaying);
        Assert.Equal(0.8f, later.volume);
        Assert.Null(SoundManager.PlayExtendSound("no_such_clip", 1f));

        SoundManager.SetSoundVolume(0.3f);
        // Setting the effect volume overwrites the extended source's own 0.8 with 0.3; the two are
        // not multiplied.
        Assert.Equal(0.3f, later.volume);
        Assert.Equal(0.3f, Effects.volume);

        SoundManager.StopExtendSound(later);
        // Destruction takes effect with the frame, so a step is needed before the source can be
        // tested as gone.
        _run.Step();
        // A destroyed engine object converts to false although the C# reference is not null, which
        // is why it can still be passed in again below.
        Assert.False(later);
        SoundManager.StopExtendSound(later); // already stopped: nothing
        SoundManager.StopExtendSound(Effects); // not made here: left alone
        _run.Step();
        Assert.True(Effects);
    }

    [Fact]
    public void A_module_plays_its_own_music_by_short_name_from_its_prefixed_sound_bundle()
    {
        // The module name supplies the prefix: with "fish" set, the short name fish_bgm is found
        // in fish_sound.abdata. The hall bundle holds no such clip, so a hit proves the module's
        // bundle was searched.
        AppInfo.moduleName = "fish";
        ResourceManager.AddBundle("fish_sound.abdata", SoundBundles.Make("fish_sound", "modules/fish/fish_sound/fish_bgm.ogg"), true);

        SoundManager.PlayBacksound("fish_bgm", true);

        Assert.Equal("fish_bgm", Music.clip!.name);
        Assert.True(Music.isPlaying);
    }
}
