/*
 * Parses the command line, starts the server and blocks the main thread until a signal sets the
 * quit event, then stops the server. The exit code is 0 after help or a normal stop, 1 when the
 * start fails and 2 for bad arguments.
 */
using System.Runtime.InteropServices;

namespace Pivra.Server;

public static class Program
{
    /// <summary>Runs the demo server until Ctrl+C or SIGTERM.</summary>
    public static int Main(string[] args)
    {
        CommandLine line;
        try
        {
            line = CommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (line.Help)
        {
            Console.WriteLine(CommandLine.HelpText());
            return 0;
        }

        var options = line.Options;
        // Runs before the server starts, as a database already in the new folder would block the
        // move. A folder named by the user is left alone.
        if (!line.DataFolderGiven) LegacyDataFolder.AdoptInto(options.DataFolder);

        using var server = new DemoServer(options);
        try
        {
            server.Start(line.Listen);
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            Console.Error.WriteLine($"cannot start the demo server on {line.Listen}: {e.Message}");
            return 1;
        }

        using var quit = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            // Without this the runtime would end the process before Stop runs.
            e.Cancel = true;
            quit.Set();
        };
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            quit.Set();
        });
        quit.Wait();
        server.Stop();
        return 0;
    }
}
