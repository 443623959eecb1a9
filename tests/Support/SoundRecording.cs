using System.Diagnostics;

namespace Pivra.TestSupport;

/// <summary>
/// What a null sink's monitor heard, recorded with parec as mono 16-bit samples at 48 kHz while the
/// test runs. Tests mark a point, wait until enough sound has arrived after it (the recording itself
/// is the signal) and measure the stretch.
/// </summary>
public sealed class SoundRecording : IDisposable
{
    public const int Rate = 48000;

    private readonly Process _parec;
    private readonly List<short> _samples = new();
    private readonly object _lock = new();
    private readonly Thread _reader;
    private bool _ended;

    private SoundRecording(Process parec)
    {
        _parec = parec;
        _reader = new Thread(Read) { IsBackground = true, Name = "parec reader" };
        _reader.Start();
    }

    internal static SoundRecording Start(NullSink sink)
    {
        var start = new ProcessStartInfo("parec")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-d", sink.Name + ".monitor", "--format=s16le", "--rate=" + Rate, "--channels=1", "--raw", "--latency-msec=20" })
            start.ArgumentList.Add(a);
        start.Environment["PULSE_SERVER"] = sink.Server;
        start.Environment["XDG_RUNTIME_DIR"] = sink.RuntimeDir;
        var parec = Process.Start(start) ?? throw new InvalidOperationException("parec did not start");
        parec.ErrorDataReceived += (_, _) => { };
        parec.BeginErrorReadLine();
        return new SoundRecording(parec);
    }

    private void Read()
    {
        var stream = _parec.StandardOutput.BaseStream;
        var buffer = new byte[4096];
        var carry = -1;
        while (true)
        {
            int n;
            try { n = stream.Read(buffer, 0, buffer.Length); }
            catch (IOException) { n = 0; }
            if (n <= 0) break;
            lock (_lock)
            {
                var i = 0;
                if (carry >= 0) { _samples.Add((short)(carry | (buffer[0] << 8))); i = 1; carry = -1; }
                for (; i + 1 < n; i += 2) _samples.Add((short)(buffer[i] | (buffer[i + 1] << 8)));
                if (i < n) carry = buffer[i];
                Monitor.PulseAll(_lock);
            }
        }
        lock (_lock)
        {
            _ended = true;
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>Samples recorded so far: a mark to measure from.</summary>
    public int Now
    {
        get { lock (_lock) return _samples.Count; }
    }

    public static int Samples(double seconds) => (int)(seconds * Rate);

    /// <summary>Waits until the recording holds <paramref name="count"/> samples; fails after the shared timeout.</summary>
    public void WaitFor(int count)
    {
        var limit = DateTime.UtcNow + TempHost.Timeout;
        lock (_lock)
        {
            while (_samples.Count < count)
            {
                if (_ended) throw new InvalidOperationException("parec stopped recording");
                var left = limit - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) throw new TimeoutException($"recorded {_samples.Count} of {count} samples");
                Monitor.Wait(_lock, left);
            }
        }
    }

    /// <summary>The samples from <paramref name="from"/> for <paramref name="seconds"/>, as -1..1, once recorded.</summary>
    public float[] Stretch(int from, double seconds)
    {
        var count = Samples(seconds);
        WaitFor(from + count);
        lock (_lock)
        {
            var result = new float[count];
            for (var i = 0; i < count; i++) result[i] = _samples[from + i] / 32768f;
            return result;
        }
    }

    /// <summary>Root mean square of the samples.</summary>
    public static double Rms(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return 0;
        double sum = 0;
        foreach (var s in samples) sum += s * s;
        return Math.Sqrt(sum / samples.Length);
    }

    /// <summary>
    /// The amplitude of the tone at <paramref name="hertz"/> in the samples, so one sound can be heard
    /// apart from others at other frequencies: the median over quarter-second stretches (Hann-weighted,
    /// so neighbouring tones do not leak in), which a short drop-out on a busy machine cannot sway.
    /// </summary>
    public static double Tone(float[] samples, double hertz) => Median(samples, Samples(0.25), s => ToneIn(s, hertz));

    /// <summary>Root mean square as the median over quarter-second stretches.</summary>
    public static double Level(float[] samples) => Median(samples, Samples(0.25), s => Rms(s));

    private static double Median(float[] samples, int window, Func<float[], double> measure)
    {
        var values = new List<double>();
        for (var at = 0; at + window <= samples.Length; at += window / 2) values.Add(measure(samples[at..(at + window)]));
        if (values.Count == 0) return measure(samples);
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>The tone's amplitude in one stretch (Goertzel over Hann-weighted samples).</summary>
    public static double ToneIn(ReadOnlySpan<float> samples, double hertz)
    {
        var w = 2 * Math.PI * hertz / Rate;
        var coeff = 2 * Math.Cos(w);
        double s1 = 0, s2 = 0, weights = 0;
        var n = samples.Length;
        for (var i = 0; i < n; i++)
        {
            var hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1));
            weights += hann;
            var s0 = samples[i] * hann + coeff * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        var power = s1 * s1 + s2 * s2 - coeff * s1 * s2;
        return 2 * Math.Sqrt(Math.Max(0, power)) / weights;
    }

    /// <summary>The loudest stretch of <paramref name="window"/> samples for the tone, stepping half a window.</summary>
    public static double PeakTone(float[] samples, double hertz, int window)
    {
        double peak = 0;
        for (var at = 0; at + window <= samples.Length; at += window / 2)
            peak = Math.Max(peak, ToneIn(samples.AsSpan(at, window), hertz));
        return peak;
    }

    public void Dispose()
    {
        try { if (!_parec.HasExited) _parec.Kill(); _parec.WaitForExit(5000); }
        catch (InvalidOperationException) { }
        _reader.Join(5000);
        _parec.Dispose();
    }
}
