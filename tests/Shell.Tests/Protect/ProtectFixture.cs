using PivraEngine;

namespace GameShell.Tests.Protect;

/// <summary>A fresh temporary folder, and the engine log lines that mention it.</summary>
public sealed class ProtectFolder : IDisposable
{
    private readonly EngineLogCapture _log = new();

    public ProtectFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "pivra-protect-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public string PathOf(string name) => Path.Combine(Root, name);

    /// <summary>Log lines of that type that mention this folder.</summary>
    public string[] Lines(LogType type) => _log.Lines(type).Where(l => l.Contains(Root, StringComparison.Ordinal)).ToArray();

    public void Dispose()
    {
        _log.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
