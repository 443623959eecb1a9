namespace IO.Tests;

public static class SoakScenario
{
    public const string Name = "soak";

    public static void Run() { }
}
