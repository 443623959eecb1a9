using System.Diagnostics;
using System.Globalization;
using GameShell;
using PivraEngine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Pivra.Developer;

/// <summary>
/// The overlay's Profile panel: P (or its button) starts and stops the script profile, V changes
/// what it shows (the last seconds, the slowest frame in them, the last frame); the top functions
/// by self and total time, and a flame view of the call paths (the root at the bottom, a bar as
/// wide as its samples). Its report is read again twice a second while it is shown.
/// </summary>
internal sealed class ProfilePanel(ScriptProfiler profiler)
{
    public const int TopFunctions = 15;
    private static readonly long RefreshTicks = Stopwatch.Frequency / 2;

    private ProfileReport _report = ProfileReport.Empty;
    private List<FlameBar> _bars = [];
    private long _readAt;
    private bool _stale = true;

    public ProfileScope Scope { get; private set; }

    public Rectangle Button { get; set; }

    public string ButtonLabel => profiler.Running ? "Stop (P)" : "Start (P)";

    public void Key(KeyCode key)
    {
        if (key == KeyCode.P) Toggle();
        if (key == KeyCode.V)
        {
            Scope = (ProfileScope)(((int)Scope + 1) % 3);
            _stale = true;
        }
    }

    public void Toggle()
    {
        if (profiler.Running) profiler.Stop();
        else profiler.Start();
        _stale = true;
    }

    private void Refresh()
    {
        var now = Stopwatch.GetTimestamp();
        if (!_stale && now - _readAt < RefreshTicks) return;
        _readAt = now;
        _stale = false;
        _report = profiler.Report(Scope);
        _bars = _report.Stacks.Bars();
    }

    public void Build(List<OverlayLine> lines)
    {
        Refresh();
        var r = _report;
        var scope = Scope switch
        {
            ProfileScope.Slowest => "the slowest frame of the last 10 s",
            ProfileScope.Last => "the last frame",
            _ => "the last 10 s",
        };
        lines.Add(new OverlayLine(profiler.Running ? "profiling the scripts (V: what is shown)" : "the profile is off: P starts it (V: what is shown)",
            profiler.Running ? OverlayLine.Good : OverlayLine.Dim));
        if (profiler.Failure is { } failure) lines.Add(new OverlayLine("it could not start: " + failure, OverlayLine.Bad));
        var perFrame = r.Frames > 0 ? r.ScriptMs / r.Frames : 0;
        lines.Add(new OverlayLine(string.Create(CultureInfo.InvariantCulture,
            $"{scope}: {r.Samples} samples in {r.Frames} frames, scripts {perFrame:0.00} ms a frame"), OverlayLine.Title));
        if (r.Samples > 0)
            lines.Add(new OverlayLine("samples by state: " + string.Join(", ", r.States.Select(s => string.Create(CultureInfo.InvariantCulture,
                $"{s.State} {100.0 * s.Samples / r.Samples:0.#}%"))), OverlayLine.Plain));
        lines.Add(new OverlayLine("  self %  ms/frame   total %  ms/frame   function", OverlayLine.Title));
        foreach (var f in r.Stacks.Functions().Take(TopFunctions))
        {
            double Share(int n) => 100.0 * n / Math.Max(1, r.Samples);
            double Ms(int n) => perFrame * n / Math.Max(1, r.Samples);
            lines.Add(new OverlayLine(string.Create(CultureInfo.InvariantCulture,
                $"{Share(f.Self),8:0.0} {Ms(f.Self),9:0.00} {Share(f.Total),9:0.0} {Ms(f.Total),9:0.00}   {f.Name}"), OverlayLine.Plain));
        }
    }

    /// <summary>The flame view's height: its rows, at least six, at most <paramref name="most"/>.</summary>
    public float BarsHeight(OverlayFont font, float most)
    {
        var rows = Math.Max(6, _bars.Count == 0 ? 0 : _bars.Max(b => b.Depth) + 2);
        return Math.Min(most, rows * (font.LineHeight + 3) + 4);
    }

    /// <summary>The flame view in <paramref name="box"/>: the root row at the bottom, names clipped to their bars.</summary>
    public void DrawBars(Rectangle box, OverlayFont font)
    {
        Raylib.DrawRectangleRec(box, new RlColor(24, 26, 36, 255));
        var total = _report.Samples;
        if (total == 0 || _bars.Count == 0)
        {
            font.Draw(profiler.Running ? "waiting for samples" : "no samples", box.X + 6, box.Y + box.Height - font.LineHeight - 4, OverlayLine.Dim);
            return;
        }
        var row = font.LineHeight + 3;
        foreach (var bar in _bars)
        {
            var y = box.Y + box.Height - (bar.Depth + 1) * row;
            if (y < box.Y) continue;
            var x = box.X + box.Width * bar.Start / total;
            var w = box.Width * bar.Samples / total;
            if (w < 1) continue;
            var rect = new Rectangle(x, y, Math.Max(1, w - 1), row - 1);
            Raylib.DrawRectangleRec(rect, BarColor(bar.Name));
            if (w < 24) continue;
            Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)rect.Width - 2, (int)rect.Height);
            font.Draw(bar.Name, rect.X + 3, rect.Y + 1, new RlColor(20, 16, 10, 255));
            Raylib.EndScissorMode();
        }
    }

    /// <summary>Flame-graph colours, warm, one per function name.</summary>
    private static RlColor BarColor(string name)
    {
        var h = 2166136261u;
        foreach (var c in name) h = (h ^ c) * 16777619u;
        return new RlColor((byte)(205 + h % 50), (byte)(90 + (h >> 8) % 140), (byte)((h >> 16) % 55), (byte)255);
    }

    /// <summary>Writes the shown scope's folded stacks to <paramref name="file"/>, as flame-graph tools read them.</summary>
    public void SaveFolded(string file)
    {
        try
        {
            File.WriteAllText(file, _report.Stacks.Text() + "\n");
            Util.Log($"devtools: the profile ({_report.Samples} samples) was saved to {file}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Util.LogError("devtools: the profile could not be saved to " + file + ": " + e.Message);
        }
    }
}
