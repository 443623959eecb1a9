using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Pivra.Server;

/// <summary>The standalone program's options: <c>--listen HOST:PORT</c>, <c>--data DIR</c>, <c>--seed N</c>.</summary>
public sealed class CommandLine
{
    public const string Usage = "usage: Pivra.Server [--listen HOST:PORT] [--data DIR] [--seed N]";

    public IPEndPoint Listen { get; private set; } = DemoServer.DefaultEndPoint;
    public string DataFolder { get; private set; } = DemoServerOptions.DefaultDataFolder;
    public int? Seed { get; private set; }
    public bool Help { get; private set; }

    /// <summary>Reads the arguments; a bad one fails with a message that names it.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var line = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--listen":
                    line.Listen = ParseEndPoint(Value(args, ref i, arg));
                    break;
                case "--data":
                    line.DataFolder = Value(args, ref i, arg);
                    break;
                case "--seed":
                    var seed = Value(args, ref i, arg);
                    line.Seed = int.TryParse(seed, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
                        ? n
                        : throw new ArgumentException($"--seed needs a whole number, not '{seed}'");
                    break;
                case "-h" or "--help":
                    line.Help = true;
                    break;
                default:
                    throw new ArgumentException($"unknown argument '{arg}'");
            }
        }
        return line;
    }

    /// <summary>
    /// HOST:PORT, the port after the last ':'. The host is a literal address (an IPv6 one may be in
    /// brackets) or a name, of which the first IPv4 address is taken, else the first IPv6 one.
    /// </summary>
    public static IPEndPoint ParseEndPoint(string text)
    {
        var colon = text.LastIndexOf(':');
        if (colon <= 0 || colon == text.Length - 1)
            throw new ArgumentException($"--listen needs HOST:PORT, not '{text}'");
        var host = text[..colon].Trim('[', ']');
        var portText = text[(colon + 1)..];
        if (!ushort.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out var port))
            throw new ArgumentException($"--listen needs a port from 0 to 65535, not '{portText}'");
        if (IPAddress.TryParse(host, out var address)) return new IPEndPoint(address, port);

        IPAddress[] addresses;
        try
        {
            addresses = Dns.GetHostAddresses(host);
        }
        catch (SocketException e)
        {
            throw new ArgumentException($"--listen host '{host}' does not resolve: {e.SocketErrorCode}");
        }
        address = addresses.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork)
            ?? addresses.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetworkV6)
            ?? throw new ArgumentException($"--listen host '{host}' has no IP address");
        return new IPEndPoint(address, port);
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string option)
    {
        if (i + 1 >= args.Count) throw new ArgumentException($"{option} needs a value");
        return args[++i];
    }
}
