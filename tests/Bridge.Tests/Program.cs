namespace IO.Tests;

/// <summary>The child program: runs one shutdown scenario in a fresh process (the loop cannot be restarted once stopped).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            switch (args.FirstOrDefault())
            {
                case StopAllScenario.Name:
                    StopAllScenario.Run();
                    break;
                case SoakScenario.Name:
                    SoakScenario.Run();
                    break;
                default:
                    Console.Error.WriteLine("unknown scenario: " + string.Join(' ', args));
                    return 2;
            }
            Console.Out.WriteLine("scenario passed");
            return 0;
        }
        catch (Exception e)
        {
            Console.Out.WriteLine("scenario failed: " + e);
            return 1;
        }
    }
}
