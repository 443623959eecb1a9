using PivraEngine;

namespace GameShell.Tests.Protect;

/// <summary>A fresh temporary folder, and the engine log lines that mention it.</summary>
public sealed class ProtectFolder : IDisposable
{
    private readonly List<(string Message, LogType Type)> _lines = new();

    public ProtectFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "pivra-protect-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Application.logMessageReceivedThreaded += OnLog;
    }

    public string Root { get; }

    public string PathOf(string name) => Path.Combine(Root, name);

    /// <summary>Log lines of that type that mention this folder.</summary>
    public string[] Lines(LogType type)
    {
        lock (_lines) return _lines.Where(l => l.Type == type).Select(l => l.Message).ToArray();
    }

    private void OnLog(string condition, string stackTrace, LogType type)
    {
        if (!condition.Contains(Root, StringComparison.Ordinal)) return;
        lock (_lines) _lines.Add((condition, type));
    }

    public void Dispose()
    {
        Application.logMessageReceivedThreaded -= OnLog;
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
