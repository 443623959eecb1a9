namespace IO.Tests;

public static class StopAllScenario
{
    public const string Name = "stopall";

    public static void Run() { }
}
