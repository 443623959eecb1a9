using Pivra.TestSupport;

namespace GameShell.Tests;

/// <summary>An X display for a program run as a child process: the one in DISPLAY (./test starts
/// Xvfb and sets it), or else a private Xvfb.</summary>
internal sealed class ChildDisplay : IDisposable
{
    private readonly Xvfb? _xvfb;

    private ChildDisplay(string name, Xvfb? xvfb)
    {
        Name = name;
        _xvfb = xvfb;
    }

    public string Name { get; }

    public static async Task<ChildDisplay> OpenAsync()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return new ChildDisplay(existing, null);
        var xvfb = await Xvfb.StartAsync();
        return new ChildDisplay(xvfb.Name, xvfb);
    }

    public void Dispose() => _xvfb?.Dispose();
}
