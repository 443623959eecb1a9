using ioframework;

namespace IO;

/// <summary>
/// Where the pump's calls into the scripts end: a trigger call and a request or lag answer that
/// fails is logged under its name (<see cref="Logger.Ins"/>, which reaches the engine log) and the
/// drain goes on with the next callable; one for scripts already closed by a reload is dropped with
/// an information line.
/// </summary>
internal static class ScriptCall
{
    public static void Run(string name, Action call) => Run(name, call, static c => c());

    /// <summary>The same for a call that needs its <paramref name="state"/> only, so that it need not allocate.</summary>
    public static void Run<T>(string name, T state, Action<T> call)
    {
        try
        {
            call(state);
        }
        catch (ObjectDisposedException)
        {
            Logger.Ins.Info("{0} dropped: the scripts it was for are closed", name);
        }
        catch (Exception e)
        {
            Logger.Ins.Exception(name, e);
        }
    }
}
