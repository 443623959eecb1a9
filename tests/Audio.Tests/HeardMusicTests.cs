using System.Diagnostics;
using Pivra.Packer;

namespace Pivra.Audio.Tests;

/// <summary>
/// The hall's music and click played through the sound manager by a program of their own, into a
/// PulseAudio null sink, and measured from the samples recorded off the sink's monitor.
/// </summary>
public sealed class HeardMusicTests : IDisposable
{
    // the music's steady drone and the click's tone (content/hall/sound/README.md)
    private const double Drone = 130.75;
    private const double ClickTone = 2000;

    private readonly string _package = Path.Combine(Path.GetTempPath(), "pivra-audio-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly NullSink _sink;
    private readonly SoundRecording _recording = null!;
    private readonly Process _player = null!;

    // a fixture that fails half-way still ends the server, the recorder and the player it started
    public HeardMusicTests()
    {
        _sink = NullSink.Open();
        try { Start(out _recording, out _player); }
        catch
        {
            Dispose();
            throw;
        }
    }

    private void Start(out SoundRecording recording, out Process player)
    {
        var report = PackageBuilder.Build(Path.Combine(Repository(), "content"), _package);
        Assert.True(report.Problems.Count == 0, string.Join("\n", report.Problems));
        recording = _sink.Record();

        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "exec", typeof(Program).Assembly.Location, SoundPlayer.Name, _package }) start.ArgumentList.Add(a);
        _sink.Apply(start);
        player = Process.Start(start)!;
        player.ErrorDataReceived += (_, _) => { };
        player.BeginErrorReadLine();
        Assert.Equal("ready device", ReadLine(player));
    }

    /// <summary>The player's next answer; raylib's own lines on the same output are passed over.</summary>
    private string? ReadLine() => ReadLine(_player);

    private static string? ReadLine(Process player)
    {
        while (true)
        {
            var line = player.StandardOutput.ReadLineAsync();
            Assert.True(line.Wait(TempHost.Timeout), "the player did not answer");
            if (line.Result is null || !line.Result.StartsWith("INFO:", StringComparison.Ordinal)
                && !line.Result.StartsWith("WARNING:", StringComparison.Ordinal)) return line.Result;
        }
    }

    /// <summary>Has the player carry out the command; returns the recording's mark at its answer.</summary>
    private int Do(string command)
    {
        _player.StandardInput.WriteLine(command);
        _player.StandardInput.Flush();
        Assert.Equal("done " + command, ReadLine());
        return _recording.Now;
    }

    // the device and the server buffer what is played: measure from half a second after the change
    private float[] After(int mark, double seconds) => _recording.Stretch(mark + SoundRecording.Samples(0.5), seconds);

    [Fact]
    public void The_music_is_heard_halves_at_half_volume_takes_a_click_on_top_and_stops_to_silence()
    {
        var full = After(Do("music"), 2);
        var fullRms = SoundRecording.Level(full);
        var fullDrone = SoundRecording.Tone(full, Drone);

        var half = After(Do("volume 0.5"), 2);
        var halfRms = SoundRecording.Level(half);

        var clickMark = Do("effect");
        var withClick = _recording.Stretch(clickMark, 1);
        var window = SoundRecording.Samples(0.02);
        var clickPeak = SoundRecording.PeakTone(withClick, ClickTone, window);
        var clickBefore = SoundRecording.PeakTone(half, ClickTone, window);
        var droneWithClick = SoundRecording.Tone(withClick, Drone);

        var silence = After(Do("stop"), 1);

        var levels = $"music rms {fullRms:F4} (drone {fullDrone:F4}), at half volume {halfRms:F4}, "
            + $"click tone {clickBefore:F4} -> {clickPeak:F4}, drone with the click {droneWithClick:F4}, after stop {SoundRecording.Rms(silence):F6}";
        Console.WriteLine(levels);

        // the synthesised loop is about 0.08 rms in one channel's mix down; anything above 0.02 is plainly music
        Assert.True(fullRms > 0.02, levels);
        Assert.True(fullDrone > 0.02, levels);
        // the device scales samples linearly: half the volume is half the amplitude. Quarter seconds of
        // the loop differ by a few percent (notes, their fades), so 10% either way.
        Assert.InRange(halfRms / fullRms, 0.45, 0.55);
        // the click sits at its own tone: twenty times louder there than the music alone, and the music goes on under it
        Assert.True(clickPeak > 20 * clickBefore && clickPeak > 0.05, levels);
        Assert.InRange(droneWithClick / (fullDrone / 2), 0.8, 1.2);
        // a null sink with nothing playing records digital silence
        Assert.True(SoundRecording.Rms(silence) < 0.001, levels);
    }

    [Fact]
    public void A_higher_pitch_raises_the_music_and_muting_silences_it_until_it_is_unmuted()
    {
        var normal = After(Do("music"), 1.5);
        var raised = After(Do("pitch 2"), 1.5);
        var muted = After(Do("mute on"), 1);
        var back = After(Do("mute off"), 1.5);

        var levels = $"drone {SoundRecording.Tone(normal, Drone):F4}; at pitch 2: drone {SoundRecording.Tone(raised, Drone):F4}, "
            + $"an octave up {SoundRecording.Tone(raised, 2 * Drone):F4}; muted rms {SoundRecording.Rms(muted):F6}; "
            + $"unmuted an octave up {SoundRecording.Tone(back, 2 * Drone):F4}";
        Console.WriteLine(levels);
        Assert.True(SoundRecording.Tone(normal, Drone) > 0.02, levels);
        Assert.True(SoundRecording.Tone(normal, 2 * Drone) < 0.005, levels);
        // twice the pitch plays the drone an octave up, and nothing is left where it was
        Assert.True(SoundRecording.Tone(raised, 2 * Drone) > 0.02, levels);
        Assert.True(SoundRecording.Tone(raised, Drone) < 0.005, levels);
        Assert.True(SoundRecording.Rms(muted) < 0.001, levels);
        Assert.True(SoundRecording.Tone(back, 2 * Drone) > 0.02, levels);
    }

    private static string DotnetHost()
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet) ? "dotnet" : dotnet;
    }

    private static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pivra.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Pivra.sln above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        try
        {
            if (_player is { HasExited: false })
            {
                _player.StandardInput.WriteLine("quit");
                _player.StandardInput.Flush();
                if (!_player.WaitForExit(10000)) _player.Kill(entireProcessTree: true);
            }
        }
        catch (IOException) { }
        _player?.Dispose();
        _recording?.Dispose();
        _sink.Dispose();
        try { Directory.Delete(_package, true); }
        catch (IOException) { }
    }
}
