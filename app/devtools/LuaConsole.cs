using System.Text;
using GameShell;
using PivraEngine;
using PivraLua;

namespace Pivra.Developer;

/// <summary>
/// The Lua console: an input line with its history; Enter runs the line in the game's VM on the
/// main thread (a protected call: "=expr" and "return …" show their values, an error shows its
/// traceback), and what the scripts print is shown as it comes.
/// </summary>
internal sealed class LuaConsole
{
    /// <summary>How many output lines are kept.</summary>
    public const int KeptLines = 400;

    private readonly List<OverlayLine> _output = new();
    private readonly List<string> _history = new();
    private readonly StringBuilder _input = new();
    private int _historyAt;
    private ScriptSide? _side;

    public string Input => _input.ToString();

    public IReadOnlyList<OverlayLine> Output => _output;

    /// <summary>Kilobytes in use by the VM, 0 without one.</summary>
    public double MemoryKb => _side?.MemoryKb() ?? 0;

    /// <summary>The VM's script side, for decoding.</summary>
    public ScriptSide? Side => _side is { Alive: true } side ? side : null;

    /// <summary>A new VM: the console runs in it from now on (the scripts' prints are caught from its start).</summary>
    public void Attach(LuaState state)
    {
        _side = ScriptSide.Install(state);
        if (_output.Count > 0) Add("-- a new Lua VM", OverlayLine.Dim);
    }

    /// <summary>Takes in what the scripts printed.</summary>
    public void Pump()
    {
        if (Side is not { } side) return;
        foreach (var line in side.Drain()) Add(line, OverlayLine.Printed);
    }

    public void Type(int codepoint)
    {
        if (codepoint >= 32) _input.Append(char.ConvertFromUtf32(codepoint));
    }

    /// <summary>The editing keys of the input line; false for other keys.</summary>
    public bool Key(KeyCode key)
    {
        switch (key)
        {
            case KeyCode.Return or KeyCode.KeypadEnter:
                Run();
                return true;
            case KeyCode.Backspace:
                if (_input.Length > 0)
                {
                    var cut = char.IsLowSurrogate(_input[^1]) && _input.Length > 1 ? 2 : 1;
                    _input.Remove(_input.Length - cut, cut);
                }
                return true;
            case KeyCode.UpArrow:
                Recall(-1);
                return true;
            case KeyCode.DownArrow:
                Recall(1);
                return true;
            default:
                return false;
        }
    }

    public void Collect()
    {
        if (Side is not { } side) return;
        var before = side.MemoryKb();
        side.Collect();
        Add($"-- full collection: {before:0.0} KB -> {side.MemoryKb():0.0} KB", OverlayLine.Dim);
    }

    private void Run()
    {
        var line = _input.ToString();
        _input.Clear();
        if (line.Trim().Length == 0) return;
        if (_history.Count == 0 || _history[^1] != line) _history.Add(line);
        _historyAt = _history.Count;
        Pump();
        Add("> " + line, OverlayLine.Title);
        if (Side is not { } side)
        {
            Add("no Lua VM is running", OverlayLine.Bad);
            return;
        }
        var (ok, text) = side.Run(line);
        Pump();
        foreach (var part in text.Split('\n'))
            if (ok ? part.Length > 0 : true) Add(part.Replace("\t", "    "), ok ? OverlayLine.Good : OverlayLine.Bad);
        Util.Log("devtools: console: " + line + (ok ? " -> " + text : " failed: " + text.Split('\n')[0]));
    }

    private void Recall(int step)
    {
        if (_history.Count == 0) return;
        _historyAt = Math.Clamp(_historyAt + step, 0, _history.Count);
        _input.Clear();
        if (_historyAt < _history.Count) _input.Append(_history[_historyAt]);
    }

    private void Add(string text, Raylib_cs.Color color)
    {
        _output.Add(new OverlayLine(text, color));
        if (_output.Count > KeptLines) _output.RemoveRange(0, _output.Count - KeptLines);
    }
}
