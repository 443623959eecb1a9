namespace Pivra.Server.Tests;

/// <summary>The SQLite store answers at once, so a table driven from a test's own thread has finished each message when its call returns.</summary>
internal static class Answered
{
    public static T Now<T>(this ValueTask<T> call)
    {
        Assert.True(call.IsCompleted, "the file store's answer did not come at once");
        return call.GetAwaiter().GetResult();
    }

    public static void Now(this ValueTask call)
    {
        Assert.True(call.IsCompleted, "the file store's answer did not come at once");
        call.GetAwaiter().GetResult();
    }
}
