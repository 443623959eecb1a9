/*
 * Writes each message to standard output and then passes it to the listeners, all under one lock
 * so that messages from several threads do not mix. The lock is held while listeners run, so a
 * listener must not wait for another thread that logs.
 */
using System.Diagnostics;

namespace PivraEngine;

/// <summary>Delivers every log message to the listeners and to standard output. Listeners are called one
/// at a time; a message logged by a listener itself is written out but not delivered again.</summary>
internal static class EngineLog
{
    private static readonly object _lock = new();
    private static LogCallback? _listeners;
    /// <summary>
    /// Kept per thread because the lock lets its own thread in again: a listener that logs
    /// re-enters Write, and this flag stops the delivery from recursing.
    /// </summary>
    [ThreadStatic] private static bool t_delivering;

    public static volatile bool WriteToStandardOutput = true;

    public static void AddListener(LogCallback? listener)
    {
        if (listener is null) return;
        lock (_lock) _listeners += listener;
    }

    public static void RemoveListener(LogCallback? listener)
    {
        if (listener is null) return;
        lock (_lock) _listeners -= listener;
    }

    public static void Write(LogType type, string message, string stackTrace)
    {
        lock (_lock)
        {
            if (WriteToStandardOutput)
            {
                var line = type switch
                {
                    LogType.Warning => "[Warning] " + message,
                    LogType.Error or LogType.Assert => "[Error] " + message,
                    LogType.Exception => "[Exception] " + message,
                    _ => message,
                };
                try { Console.Out.WriteLine(line); }
                catch (IOException) { }
            }
            if (t_delivering || _listeners is null) return;
            t_delivering = true;
            try
            {
                // Calling the listeners one by one keeps a throwing one from cutting off the rest.
                // The list is a snapshot, so adding or removing a listener during delivery counts
                // from the next message.
                foreach (LogCallback listener in _listeners.GetInvocationList())
                {
                    try { listener(message, stackTrace, type); }
                    catch (Exception e)
                    {
                        // The failure goes to standard error and not back through Write.
                        try { Console.Error.WriteLine("log listener failed: " + e); }
                        catch (IOException) { }
                    }
                }
            }
            finally
            {
                t_delivering = false;
            }
        }
    }

    /// <summary>
    /// The extra 1 skips this method's own frame, so callers count only from themselves.
    /// </summary>
    public static string CaptureStackTrace(int skipFrames) => new StackTrace(skipFrames + 1, false).ToString();
}
