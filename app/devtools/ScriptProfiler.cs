using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using GameShell;
using PivraLua;

namespace Pivra.Developer;

/// <summary>What a profile shows: the last seconds, the frame the scripts took longest in, or the last frame.</summary>
internal enum ProfileScope { Window, Slowest, Last }

/// <summary>
/// A scope's samples: the folded stacks, the script time they share (<see cref="LuaState.ScriptTicks"/>
/// over its frames), and the samples by the VM's state (compiled, interpreted, C, GC, JIT compiler).
/// </summary>
internal sealed record ProfileReport(FoldedStacks Stacks, int Samples, double ScriptMs, int Frames, IReadOnlyList<(string State, int Samples)> States)
{
    public static readonly ProfileReport Empty = new(FoldedStacks.Empty, 0, 0, 0, []);
}

/// <summary>
/// The sampling profile of the game's VM (profile.lua on LuaJIT's jit.profile). Nothing of it is in
/// the VM before it is first started, and stopped it takes no sample and makes no call. Started, a
/// new VM (a reload) is profiled from its start. Main thread.
/// </summary>
internal sealed class ScriptProfiler
{
    private static readonly Lazy<byte[]> Source = new(() =>
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Pivra.Developer.profile.lua")
            ?? throw new InvalidOperationException("profile.lua is not embedded in the program");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    });

    private LuaState? _state;
    private LuaFunction? _start, _stop, _frame, _report;

    public bool Running { get; private set; }

    /// <summary>Why the last start failed, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>The VM to profile from now on; a running profile goes on in it.</summary>
    public void Attach(LuaState state)
    {
        _state = state;
        _start = _stop = _frame = _report = null;
        if (Running)
        {
            Running = false;
            Start();
        }
    }

    private bool Alive => _state is { IsDisposed: false } && _start is not null;

    private const int SigProf = 27;
    private static readonly IntPtr SigDefault = 0, SigIgnore = 1;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "signal")]
    private static extern IntPtr SetSignal(int signal, IntPtr handler);

    /// <summary>
    /// LuaJIT's sampler runs on the profiling timer's signal and, when it stops, puts back the
    /// handler it found. Found at the default, a tick already sent to some thread but not yet
    /// delivered would then end the process ("profiling timer expired"), so the default is made
    /// "ignore" first; a handler of someone else's is left as it is.
    /// </summary>
    internal static void LateTicksIgnored()
    {
        if (!OperatingSystem.IsLinux()) return;
        var previous = SetSignal(SigProf, SigIgnore);
        if (previous != SigDefault && previous != SigIgnore) SetSignal(SigProf, previous);
    }

    public void Start()
    {
        if (Running || _state is not { IsDisposed: false } state) return;
        try
        {
            if (_start is null)
            {
                var functions = state.DoBuffer(Source.Value, "=devtools.profile");
                (_start, _stop, _frame, _report) = ((LuaFunction)functions[0]!, (LuaFunction)functions[1]!, (LuaFunction)functions[2]!, (LuaFunction)functions[3]!);
            }
            LateTicksIgnored();
            _start.Invoke();
            // the timer's ticks go to the thread that runs the VM, whichever thread the kernel picked
            if (OperatingSystem.IsLinux() && PivraLua.Interop.LuaNative.pivra_profile_ticks_to_this_thread() != 0)
                Util.LogError("devtools: the profiling timer's ticks could not be sent to the scripts' thread; samples may stop");
            Running = true;
            Failure = null;
            Util.Log("devtools: the script profile is on");
        }
        catch (Exception e) when (e is LuaException or InvalidCastException or IndexOutOfRangeException)
        {
            Failure = e.Message;
            Util.LogError("devtools: the script profile could not start: " + e.Message);
        }
    }

    public void Stop()
    {
        if (!Running) return;
        Running = false;
        if (Alive) _stop!.Invoke();
        Util.Log("devtools: the script profile is off");
    }

    /// <summary>At the start of a frame: the frame before, which took <paramref name="scriptMs"/> in the scripts, ends.</summary>
    public void FrameEnded(double scriptMs) => FrameEnded(scriptMs, Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);

    /// <summary><see cref="FrameEnded(double)"/> at <paramref name="nowSeconds"/> on a clock of seconds.</summary>
    public void FrameEnded(double scriptMs, double nowSeconds)
    {
        if (!Running || !Alive) return;
        _frame!.Invoke(scriptMs, nowSeconds);
    }

    /// <summary>The samples of the frames ended in <paramref name="scope"/>.</summary>
    public ProfileReport Report(ProfileScope scope)
    {
        if (!Alive) return ProfileReport.Empty;
        try
        {
            var r = _report!.Call(scope switch { ProfileScope.Slowest => "slowest", ProfileScope.Last => "last", _ => "window" });
            var states = ((string)r[4]!).Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(line => line.LastIndexOf(' ') is var space and > 0 ? (line[..space], int.Parse(line[(space + 1)..], CultureInfo.InvariantCulture)) : (line, 0))
                .ToList();
            return new ProfileReport(FoldedStacks.Parse((string)r[0]!), (int)(double)r[1]!, (double)r[2]!, (int)(double)r[3]!, states);
        }
        catch (Exception e) when (e is LuaException or FormatException)
        {
            Util.LogError("devtools: the script profile could not be read: " + e.Message);
            return ProfileReport.Empty;
        }
    }
}
