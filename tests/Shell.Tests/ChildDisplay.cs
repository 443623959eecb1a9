namespace GameShell.Tests;

/// <summary>An X display for a program run as a child process: the one in DISPLAY (./test starts
/// Xvfb and sets it), or else a private Xvfb.</summary>
internal sealed class ChildDisplay : IDisposable
{
    private readonly XvfbDisplay? _own;

    private ChildDisplay(string name, XvfbDisplay? own)
    {
        Name = name;
        _own = own;
    }

    public string Name { get; }

    public static Task<ChildDisplay> OpenAsync()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return Task.FromResult(new ChildDisplay(existing, null));
        var own = XvfbDisplay.Start();
        return Task.FromResult(new ChildDisplay(own.Name, own));
    }

    public void Dispose() => _own?.Dispose();
}
