using PivraEngine;
using PivraLua;

namespace Pivra.Developer;

/// <summary>
/// The last <see cref="Frames"/> frames' time, split into the scripts, the engine's own update
/// work and the drawing, kept in fixed arrays so that recording allocates nothing.
/// </summary>
internal sealed class FrameGraph
{
    public const int Frames = 120;

    private readonly double[] _scripts = new double[Frames], _update = new double[Frames], _draw = new double[Frames];
    private int _next, _count;
    private long _scriptTicksAtStart, _scriptTicksOfLastFrame;

    /// <summary>At the start of every frame: the script time of the frame before ends here.</summary>
    public void FrameStarted()
    {
        var now = LuaState.ScriptTicks;
        _scriptTicksOfLastFrame = now - _scriptTicksAtStart;
        _scriptTicksAtStart = now;
    }

    /// <summary>The script time of the frame that ended at the last <see cref="FrameStarted"/>.</summary>
    public double LastFrameScriptMs => WindowFrameStats.Milliseconds(_scriptTicksOfLastFrame);

    /// <summary>The figures of the frame before the one being drawn.</summary>
    public void Record(in WindowFrameStats last)
    {
        if (last.StepTicks == 0) return;
        var scripts = WindowFrameStats.Milliseconds(_scriptTicksOfLastFrame);
        var draw = WindowFrameStats.Milliseconds(last.DrawTicks);
        var update = WindowFrameStats.Milliseconds(last.StepTicks - last.DrawTicks - last.PresentTicks) - scripts;
        _scripts[_next] = scripts;
        _update[_next] = Math.Max(0, update);
        _draw[_next] = draw;
        _next = (_next + 1) % Frames;
        if (_count < Frames) _count++;
    }

    public int Count => _count;

    /// <summary>Frame <paramref name="age"/> back (0 the newest): its scripts, update and drawing in ms.</summary>
    public (double Scripts, double Update, double Draw) this[int age]
    {
        get
        {
            var i = ((_next - 1 - age) % Frames + Frames) % Frames;
            return (_scripts[i], _update[i], _draw[i]);
        }
    }

    /// <summary>Averages and the longest frame over what is kept.</summary>
    public (double Scripts, double Update, double Draw, double Longest) Summary()
    {
        double s = 0, u = 0, d = 0, longest = 0;
        for (var age = 0; age < _count; age++)
        {
            var f = this[age];
            s += f.Scripts;
            u += f.Update;
            d += f.Draw;
            longest = Math.Max(longest, f.Scripts + f.Update + f.Draw);
        }
        var n = Math.Max(1, _count);
        return (s / n, u / n, d / n, longest);
    }
}
