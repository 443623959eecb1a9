using System.Text;
using PivraLua;

namespace IO.Tests;

/// <summary>Opens launcher connections under tags unique to one test and stops them all at the end.</summary>
public sealed class Connections : IDisposable
{
    private static int s_next;
    private readonly List<string> _tags = new();

    public static string NewTag(string name) => name + "-" + Interlocked.Increment(ref s_next);

    public static LuaByteBuffer Bytes(string text) => new(Encoding.UTF8.GetBytes(text));

    public static LauncherArgs Args(string connectionStr, uint reconnectDelay = 100, bool autoReconnect = true) => new()
    {
        ConnectionStr = connectionStr,
        ReconnectDelay = reconnectDelay,
        AutoReconnectEnabled = autoReconnect,
    };

    /// <summary>Starts a connection and returns its tag.</summary>
    public string Start(string name, LauncherArgs args, TriggerLog trigger)
    {
        var tag = NewTag(name);
        Launcher.Start(tag, args, trigger.Trigger);
        _tags.Add(tag);
        return tag;
    }

    /// <summary>Leaves the tag to the test (it stops it itself).</summary>
    public void Forget(string tag) => _tags.Remove(tag);

    public void Dispose()
    {
        foreach (var tag in _tags) Launcher.Stop(tag);
    }
}
