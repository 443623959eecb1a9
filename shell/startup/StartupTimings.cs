using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace GameShell;

/// <summary>
/// When each phase of the start-up ended, in milliseconds since the process started: the runtime
/// reaching Main, the window, the first frame, the release of the packaged files, the hall's
/// bundles, the Lua host and the first frame drawn after it. The line is logged when that last
/// frame is drawn, and printed on the standard output too when <see cref="Print"/> is set.
/// </summary>
public static class StartupTimings
{
    private static readonly List<(string Phase, double Ms)> _marks = new();
    private static bool _reported;

    /// <summary>Also print the line on the standard output (the program's timings option).</summary>
    public static bool Print { get; set; }

    public static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>Notes the end of <paramref name="phase"/>; the first mark of a phase counts.</summary>
    public static void Mark(string phase)
    {
        if (_reported) return;
        lock (_marks)
        {
            if (_marks.Exists(m => m.Phase == phase)) return;
            _marks.Add((phase, SinceProcessStart()));
        }
    }

    /// <summary>Marks the last phase and reports the line, once.</summary>
    public static void Finish(string phase)
    {
        if (_reported) return;
        Mark(phase);
        _reported = true;
        var line = Line();
        Util.Log(line);
        if (Print) Console.WriteLine(line);
    }

    public static string Line()
    {
        var text = new StringBuilder("start-up phases (ms since process start):");
        lock (_marks)
            foreach (var (phase, ms) in _marks)
                text.Append(' ').Append(phase).Append('=').Append(ms.ToString("0", CultureInfo.InvariantCulture));
        return text.ToString();
    }

    /// <summary>Forgets the marks. Part of <see cref="ShellState.Reset"/>.</summary>
    internal static void ResetState()
    {
        lock (_marks) _marks.Clear();
        _reported = false;
        Print = false;
    }
}
