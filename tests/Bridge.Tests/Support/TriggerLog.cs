using PivraLua;

namespace IO.Tests;

/// <summary>Records what a connection's trigger receives, with the frame and thread it ran on.</summary>
public sealed class TriggerLog
{
    public sealed record Event(string Name, string Argument, byte[] Bytes, long Frame, int ThreadId)
    {
        public string Text => System.Text.Encoding.UTF8.GetString(Bytes);
    }

    private readonly MainThread _main;
    private readonly List<Event> _events = new();

    public TriggerLog(MainThread main)
    {
        _main = main;
        Trigger = Record;
    }

    public Action<string, string, LuaByteBuffer> Trigger { get; }

    /// <summary>Runs for every event after it is recorded (may throw, like a failing script).</summary>
    public Action<Event>? Then { get; set; }

    public IReadOnlyList<Event> Events => _events;

    public int Count(string name) => _events.Count(e => e.Name == name);

    public IEnumerable<Event> Named(string name) => _events.Where(e => e.Name == name);

    public Func<bool> Has(string name, int count = 1) => () => Count(name) >= count;

    private void Record(string name, string argument, LuaByteBuffer bytes)
    {
        var e = new Event(name, argument, bytes.ToArray(), _main.Frame, Environment.CurrentManagedThreadId);
        _events.Add(e);
        Then?.Invoke(e);
    }
}
