namespace Pivra.Audio.Tests;

/// <summary>The child program: plays the hall's sounds through the sound manager on command.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != SoundPlayer.Name)
        {
            Console.Error.WriteLine("usage: " + SoundPlayer.Name + " PACKAGE");
            return 2;
        }
        try
        {
            SoundPlayer.Run(args[1]);
            return 0;
        }
        catch (Exception e)
        {
            Console.Out.WriteLine("failed: " + e);
            return 1;
        }
    }
}
