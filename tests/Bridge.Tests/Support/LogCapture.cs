/*
 * Collects engine log messages from construction until Dispose; the threaded log event can call
 * the handler on whichever thread logs, hence the concurrent queue.
 */
using System.Collections.Concurrent;
using PivraEngine;

namespace IO.Tests;

/// <summary>Every engine log entry, in order, with the thread that wrote it.</summary>
public sealed class LogCapture : IDisposable
{
    public sealed record Entry(LogType Type, string Text, string StackTrace, int ThreadId);

    private readonly ConcurrentQueue<Entry> _entries = new();

    public LogCapture() => Application.logMessageReceivedThreaded += OnMessage;

    private void OnMessage(string condition, string stackTrace, LogType type) =>
        _entries.Enqueue(new Entry(type, condition, stackTrace, Environment.CurrentManagedThreadId));

    public IReadOnlyList<Entry> Entries => _entries.ToArray();

    public bool Has(LogType type, string text) => _entries.Any(e => e.Type == type && e.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Searches a snapshot and gives -1 when nothing matches. Positions count from the last Clear,
    /// so compare only those taken since.
    /// </summary>
    public int IndexOf(string text) => Entries.ToList().FindIndex(e => e.Text.Contains(text, StringComparison.Ordinal));

    public void Clear() => _entries.Clear();

    public void Dispose() => Application.logMessageReceivedThreaded -= OnMessage;
}
