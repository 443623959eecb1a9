using System.Reflection;
using GameShell;
using PivraLua;

namespace Pivra.Developer;

/// <summary>
/// The developer tools' functions inside one VM (devtools.lua): the printed lines, running a
/// console line, the VM's memory, and decoding a "pb" payload. Made for every new VM before the
/// scripts run; gone with its VM. Main thread.
/// </summary>
internal sealed class ScriptSide
{
    private static readonly Lazy<byte[]> Source = new(() =>
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Pivra.Developer.devtools.lua")
            ?? throw new InvalidOperationException("devtools.lua is not embedded in the program");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    });

    private readonly LuaState _state;
    private readonly LuaFunction _drain, _run, _memory, _decode;

    private ScriptSide(LuaState state, object?[] functions)
    {
        _state = state;
        _drain = (LuaFunction)functions[0]!;
        _run = (LuaFunction)functions[1]!;
        _memory = (LuaFunction)functions[2]!;
        _decode = (LuaFunction)functions[3]!;
    }

    /// <summary>Installs the functions in <paramref name="state"/>; none (with a log line) when that fails.</summary>
    public static ScriptSide? Install(LuaState state)
    {
        try
        {
            return new ScriptSide(state, state.DoBuffer(Source.Value, "=devtools"));
        }
        catch (Exception e)
        {
            Util.LogError("devtools: the console could not be installed in the VM: " + e.Message);
            return null;
        }
    }

    public bool Alive => !_state.IsDisposed;

    /// <summary>The lines printed since the last call.</summary>
    public string[] Drain()
    {
        if (!Alive) return [];
        var text = _drain.Call().FirstOrDefault() as string;
        return text is null ? [] : text.Split('\n');
    }

    /// <summary>Runs one console line; the values it returned, or the error with its traceback.</summary>
    public (bool Ok, string Text) Run(string line)
    {
        if (!Alive) return (false, "the VM is gone");
        try
        {
            var results = _run.Call(line);
            return (results.Length > 0 && results[0] is true, results.Length > 1 ? results[1] as string ?? "" : "");
        }
        catch (LuaException e)
        {
            return (false, e.Message);
        }
    }

    /// <summary>Kilobytes the VM has in use.</summary>
    public double MemoryKb() => Alive && _memory.Call().FirstOrDefault() is double kb ? kb : 0;

    /// <summary>A full collection of the VM.</summary>
    public void Collect()
    {
        if (Alive) _state.Collect();
    }

    /// <summary>The payload decoded as the "pb" message type, or null when "pb" does not know the type.</summary>
    public string? Decode(string typeName, byte[] payload)
    {
        if (!Alive) return null;
        try
        {
            return _decode.Call(typeName, new LuaByteBuffer(payload)).FirstOrDefault() as string;
        }
        catch (LuaException e)
        {
            return "(not decoded: " + e.Message + ")";
        }
    }
}
