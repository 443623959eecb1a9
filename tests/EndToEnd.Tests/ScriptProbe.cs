namespace Pivra.EndToEnd.Tests;

/// <summary>What a script asks the test about where it runs: registered in the VM as <c>Probe</c>.</summary>
public static class ScriptProbe
{
    public static int MainThreadId;

    public static bool OnMainThread() => Environment.CurrentManagedThreadId == MainThreadId;
}
