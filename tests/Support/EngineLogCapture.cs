using System.Collections;
using System.Collections.Concurrent;
using PivraEngine;

namespace Pivra.TestSupport;

/// <summary>Every engine log message from the moment it is made until it is disposed, in order,
/// from any thread, with the thread that wrote it. Enumerating it walks the messages so far.</summary>
public sealed class EngineLogCapture : IEnumerable<EngineLogCapture.Entry>, IDisposable
{
    public sealed record Entry(LogType Type, string Text, string StackTrace, int ThreadId)
    {
        public bool IsError => Type is LogType.Error or LogType.Exception;
    }

    private readonly ConcurrentQueue<Entry> _entries = new();

    public EngineLogCapture() => Application.logMessageReceivedThreaded += OnMessage;

    private void OnMessage(string condition, string stackTrace, LogType type) =>
        _entries.Enqueue(new Entry(type, condition, stackTrace, Environment.CurrentManagedThreadId));

    public IReadOnlyList<Entry> Entries => _entries.ToArray();

    /// <summary>Text and level of every message so far.</summary>
    public IReadOnlyList<(string Text, LogType Type)> Messages => Entries.Select(e => (e.Text, e.Type)).ToArray();

    /// <summary>The texts of errors and exceptions.</summary>
    public IEnumerable<string> Errors => Entries.Where(e => e.IsError).Select(e => e.Text);

    public IEnumerable<string> Lines(LogType type) => Entries.Where(e => e.Type == type).Select(e => e.Text);

    public bool Has(LogType type, string fragment) =>
        _entries.Any(e => e.Type == type && e.Text.Contains(fragment, StringComparison.Ordinal));

    public void Clear() => _entries.Clear();

    public IEnumerator<Entry> GetEnumerator() => Entries.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Dispose() => Application.logMessageReceivedThreaded -= OnMessage;
}
