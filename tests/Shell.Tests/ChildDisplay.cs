using System.Diagnostics;

namespace GameShell.Tests;

/// <summary>An X display for a program run as a child process: the one in DISPLAY (./test starts
/// Xvfb and sets it), or else a private Xvfb that reports its display number once it accepts clients.</summary>
internal sealed class ChildDisplay : IDisposable
{
    private readonly Process? _xvfb;

    private ChildDisplay(string name, Process? xvfb)
    {
        Name = name;
        _xvfb = xvfb;
    }

    public string Name { get; }

    public static async Task<ChildDisplay> OpenAsync()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return new ChildDisplay(existing, null);
        var start = new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var xvfb = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start (install xvfb or run ./test)");
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        var number = await xvfb.StandardOutput.ReadLineAsync(timeout.Token);
        if (string.IsNullOrWhiteSpace(number))
        {
            xvfb.Kill();
            throw new InvalidOperationException("Xvfb reported no display number");
        }
        return new ChildDisplay(":" + number.Trim(), xvfb);
    }

    public void Dispose()
    {
        try
        {
            if (_xvfb is { HasExited: false } p) p.Kill();
        }
        catch (InvalidOperationException) { }
        _xvfb?.Dispose();
    }
}
