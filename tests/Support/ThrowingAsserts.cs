using System.Diagnostics;

namespace Pivra.TestSupport;

/// <summary>
/// Runs a call with failed debug assertions thrown as <see cref="AssertionFailed"/> instead of
/// ending the process. The trace listeners are the whole process's: a test using it runs alone.
/// </summary>
public static class ThrowingAsserts
{
    public sealed class AssertionFailed(string message) : Exception(message);

    private sealed class ThrowingListener : TraceListener
    {
        public override void Fail(string? message, string? detailMessage) => throw new AssertionFailed(message ?? "");
        public override void Write(string? message) { }
        public override void WriteLine(string? message) { }
    }

    /// <summary>The message of the assertion <paramref name="call"/> failed; null when it failed none.</summary>
    public static string? FailureOf(Action call)
    {
        var previous = Trace.Listeners.Cast<TraceListener>().ToArray();
        Trace.Listeners.Clear();
        Trace.Listeners.Add(new ThrowingListener());
        try
        {
            call();
            return null;
        }
        catch (AssertionFailed failed)
        {
            return failed.Message;
        }
        finally
        {
            Trace.Listeners.Clear();
            Trace.Listeners.AddRange(previous);
        }
    }
}
