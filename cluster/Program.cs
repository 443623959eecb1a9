/*
 * Takes a silo process from its arguments to its exit code. The settings are parsed first, then
 * the PostgreSQL store is opened, and only then is the host built around both, so a bad argument
 * or an unreachable database ends the process before any silo joins the cluster. The main flow
 * then waits on one task that either signal handler completes, and takes things down in reverse:
 * host first, store last. The exit code is 0 after a normal stop or the help text, 1 when the
 * store or the host fails to start, and 2 for bad arguments.
 */
using System.Runtime.InteropServices;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Npgsql;
using Orleans.Configuration;
using Pivra.Cluster.Gateway;
using Pivra.Server;
using Pivra.Server.Store;
using StackExchange.Redis;

namespace Pivra.Cluster;

public static class Program
{
    /// <summary>Runs one silo with its gateway until Ctrl+C or SIGTERM.</summary>
    public static async Task<int> Main(string[] args)
    {
        ClusterSettings? settings;
        try
        {
            settings = ClusterCommandLine.Parse(args, Environment.GetEnvironmentVariable);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(ClusterCommandLine.Usage);
            return 2;
        }
        if (settings is null)
        {
            Console.WriteLine(ClusterCommandLine.HelpText());
            return 0;
        }

        var log = new ServerLog(settings.Game.LogLevel, settings.Game.LogRepeatLimit, settings.Game.LogRepeatWindow, () => Environment.TickCount64);
        PostgresStore store;
        try
        {
            store = await PostgresStore.OpenAsync(settings.Database, log);
        }
        catch (Exception e) when (e is NpgsqlException or ArgumentException or InvalidOperationException)
        {
            Console.Error.WriteLine($"cannot open the books in PostgreSQL at {Where(settings.Database)}: {e.Message}");
            return 1;
        }

        var host = Build(settings, store);
        try
        {
            await host.StartAsync();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"cannot start the silo: {e.Message}");
            await store.DisposeAsync();
            return 1;
        }

        var quit = new TaskCompletionSource();
        // Cancelling the default action keeps the process alive for the orderly stop below.
        // TrySetResult tolerates a repeated signal, where SetResult would throw on the second.
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            quit.TrySetResult();
        };
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            quit.TrySetResult();
        });
        await quit.Task;
        await host.StopAsync();
        host.Dispose();
        // The container does not dispose a singleton handed to it as a ready instance, so the
        // store is closed here, once the stopped host no longer uses it.
        await store.DisposeAsync();
        return 0;
    }

    private static IHost Build(ClusterSettings settings, PostgresStore store)
    {
        var builder = Host.CreateApplicationBuilder(new HostApplicationBuilderSettings { DisableDefaults = true });
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Warning);
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(store);
        builder.UseOrleans(silo =>
        {
            silo.Configure<ClusterOptions>(o =>
            {
                o.ClusterId = settings.ClusterId;
                o.ServiceId = "pivra";
            });
            // Port 0 turns off Orleans' own client gateway; players come in through
            // ClusterGateway, which runs inside the silo.
            silo.ConfigureEndpoints(settings.SiloAddress, settings.SiloPort, gatewayPort: 0);
            // A silo that stops answering is declared dead within about two seconds, by two others.
            silo.Configure<ClusterMembershipOptions>(o =>
            {
                o.ProbeTimeout = TimeSpan.FromSeconds(1);
                o.NumMissedProbesLimit = 2;
                o.NumVotesForDeathDeclaration = 2;
            });
            silo.UseRedisClustering(o =>
            {
                o.ConfigurationOptions = ConfigurationOptions.Parse(settings.Redis);
                if (settings.RedisPassword.Length > 0) o.ConfigurationOptions.Password = settings.RedisPassword;
            });
        });
        // Hosted services start in registration order and stop in reverse, so registering this
        // after UseOrleans has the silo running before the gateway starts and until it has
        // stopped.
        builder.Services.AddHostedService<ClusterGateway>();
        return builder.Build();
    }

    /// <summary>The host, port and database of a connection string, without what else it carries.</summary>
    private static string Where(string connectionString)
    {
        // The string may be the very one that failed to open, so parsing can throw here too.
        try
        {
            var parts = new NpgsqlConnectionStringBuilder(connectionString);
            return $"{parts.Host}:{parts.Port}/{parts.Database}";
        }
        catch (ArgumentException)
        {
            return "(a connection string that does not parse)";
        }
    }
}
