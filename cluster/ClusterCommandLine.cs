using System.Globalization;
using System.Net;
using Pivra.Server;

namespace Pivra.Cluster;

/// <summary>
/// A silo's options: its own (where the silo, redis and the database are) and then those of the
/// single-process server (<c>--listen</c>, <c>--seed</c> and every setting of <see cref="CommandLine"/>).
/// The passwords are never arguments, which any user of the machine can read: redis's comes from
/// <c>--redis-password-file</c> or <c>PIVRA_REDIS_PASSWORD</c>, the database's from its password file
/// (a Passfile in the connection string, or <c>PGPASSFILE</c>) or <c>PGPASSWORD</c>.
/// </summary>
internal static class ClusterCommandLine
{
    public const string Usage = "usage: Pivra.Cluster [--silo-port N] [--silo-address IP] [--cluster-id ID] [--redis HOST:PORT] [--redis-password-file FILE] [--database CONNECTION] [--listen HOST:PORT] [--seed N] [--SETTING VALUE ...]";

    /// <summary>The usage line, the silo's own options and every setting of the single-process server.</summary>
    public static string HelpText() => string.Join('\n',
        Usage,
        "",
        "  --silo-port N            the port the other silos reach this one at (default 11111)",
        "  --silo-address IP        the address they reach it at (default 127.0.0.1)",
        "  --cluster-id ID          silos with the same id form one cluster (default pivra)",
        "  --redis HOST:PORT        the redis of the cluster's membership (default 127.0.0.1:6379)",
        "  --redis-password-file F  its password (or PIVRA_REDIS_PASSWORD)",
        "  --database CONNECTION    the books in PostgreSQL (or PIVRA_DATABASE); its password from a Passfile, PGPASSFILE or PGPASSWORD",
        "",
        "the gateway and tables take those of Pivra.Server:",
        CommandLine.HelpText());

    /// <summary>The settings; null when the arguments ask for the help text.</summary>
    public static ClusterSettings? Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var rest = new List<string>();
        int siloPort = 11111;
        var siloAddress = IPAddress.Loopback;
        string clusterId = "pivra", redis = "127.0.0.1:6379";
        var redisPassword = environment("PIVRA_REDIS_PASSWORD") ?? "";
        var database = environment("PIVRA_DATABASE") ?? new ClusterSettings().Database;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--silo-port":
                    var port = Value(args, ref i);
                    siloPort = ushort.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p > 0
                        ? p : throw new ArgumentException($"--silo-port needs a port from 1 to 65535, not '{port}'");
                    break;
                case "--silo-address":
                    var address = Value(args, ref i);
                    siloAddress = IPAddress.TryParse(address, out var a) ? a : throw new ArgumentException($"--silo-address needs an IP address, not '{address}'");
                    break;
                case "--cluster-id":
                    clusterId = Value(args, ref i);
                    break;
                case "--redis":
                    redis = Value(args, ref i);
                    break;
                case "--redis-password-file":
                    var file = Value(args, ref i);
                    try
                    {
                        redisPassword = File.ReadAllText(file).Trim();
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        throw new ArgumentException($"--redis-password-file cannot be read: {e.Message}");
                    }
                    break;
                case "--database":
                    database = Value(args, ref i);
                    break;
                default:
                    rest.Add(args[i]);
                    break;
            }
        }
        var game = CommandLine.Parse(rest);
        if (game.Help) return null;
        return new ClusterSettings
        {
            Game = game.Options,
            Listen = game.Listen,
            SiloAddress = siloAddress,
            SiloPort = siloPort,
            ClusterId = clusterId,
            Redis = redis,
            RedisPassword = redisPassword,
            Database = database,
        };
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count) throw new ArgumentException($"{args[i]} needs a value");
        return args[++i];
    }
}
