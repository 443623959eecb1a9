/*
 * Turns the program's argument list into an end point, a filled DemoServerOptions and a few flags.
 * Parse walks the arguments once: the options that concern the program itself are handled in its
 * switch, and other names are looked up in the Settings table. An entry there pairs a getter with
 * a setter that parses and checks its text, and small factory methods build the usual kinds of
 * entry. HelpText walks the same table, so parsing and help can't drift apart. Text that fails a
 * check raises an ArgumentException, and the caller then gets no half-filled object.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Pivra.Server;

/// <summary>
/// The standalone program's options: <c>--listen HOST:PORT</c>, <c>--data DIR</c>, <c>--seed N</c>
/// and one option per limit of <see cref="DemoServerOptions"/> (<see cref="Settings"/>).
/// </summary>
public sealed class CommandLine
{
    public const string Usage = "usage: Pivra.Server [--listen HOST:PORT] [--data DIR] [--seed N] [--SETTING VALUE ...] (--help lists the settings)";

    /// <summary>One limit that the command line can set: its option, what it means, and how it is read.</summary>
    public sealed record Setting(string Option, string Meaning, Func<DemoServerOptions, object> Get, Action<DemoServerOptions, string> Set);

    /// <summary>
    /// The order here is the order in the help. A new entry is at once both accepted by Parse and
    /// listed by HelpText. Where a limit is stricter than its factory's rule, its own setter adds
    /// the check: "--shots-per-second 0" passes Rate and is then refused by the v &gt; 0 test in
    /// its entry.
    /// </summary>
    public static readonly IReadOnlyList<Setting> Settings =
    [
        Whole("--max-connections", "connections open at once (lowered to fit the open-file limit)", o => o.MaxConnections, (o, v) => o.MaxConnections = v),
        Whole("--max-unlogged-per-address", "connections from one address that have not logged in; a new one past it closes the oldest of them", o => o.MaxUnloggedPerAddress, (o, v) => o.MaxUnloggedPerAddress = v),
        Whole("--max-unfinished-message", "bytes of one unfinished message one connection may hold before it is closed", o => o.MaxUnfinishedMessageBytes, (o, v) => o.MaxUnfinishedMessageBytes = v),
        Whole("--max-unfinished-total", "bytes of unfinished messages all connections together may hold", o => o.MaxUnfinishedBytesTotal, (o, v) => o.MaxUnfinishedBytesTotal = v),
        Whole("--max-send-queue", "bytes waiting to be sent to one connection before it is closed", o => o.MaxSendQueueBytes, (o, v) => o.MaxSendQueueBytes = v),
        Millis("--message-timeout", "ms a message may take to arrive whole", o => o.MessageTimeout, (o, v) => o.MessageTimeout = v),
        Millis("--login-timeout", "ms a connection may stay open without logging in", o => o.LoginTimeout, (o, v) => o.LoginTimeout = v),
        Millis("--idle-timeout", "ms a logged-in connection may send nothing (pinged at half of it); 0 turns it off", o => o.IdleTimeout, (o, v) => o.IdleTimeout = v),
        Whole("--login-failures-per-connection", "failed logins that close a connection", o => o.LoginFailuresPerConnection, (o, v) => o.LoginFailuresPerConnection = v),
        Whole("--login-failure-burst", "failed logins from one address before the rate applies", o => o.LoginFailureBurst, (o, v) => o.LoginFailureBurst = v),
        Rate("--login-failures-per-minute", "failed logins per minute from one address after the burst", o => o.LoginFailuresPerMinute, (o, v) => o.LoginFailuresPerMinute = v),
        Millis("--login-failure-delay", "ms a failed login past its address's budget waits before its answer and close", o => o.LoginFailureDelay, (o, v) => o.LoginFailureDelay = v),
        Whole("--account-burst", "new accounts from one address before the rate applies", o => o.AccountBurst, (o, v) => o.AccountBurst = v),
        Rate("--accounts-per-minute", "new accounts per minute from one address after the burst", o => o.AccountsPerMinute, (o, v) => o.AccountsPerMinute = v),
        Count("--bots", "server-side bots that sit down beside people at the fish tables", o => o.Bots, (o, v) => o.Bots = v),
        new("--return-to-player", "what hits pay back per chip bet on them, on average, above 0 and at most 1", o => o.ReturnToPlayer, (o, v) => o.ReturnToPlayer = Fraction("--return-to-player", v)),
        Rate("--shots-per-second", "shots one account may fire per second (and at once), at every table and over reconnects", o => o.ShotsPerSecond, (o, v) => o.ShotsPerSecond = v > 0 ? v : throw new ArgumentException($"--shots-per-second needs a number above 0, not '{v}'")),
        Whole("--table-move-burst", "tables one account may sit down at in a row before the rate applies", o => o.TableMoveBurst, (o, v) => o.TableMoveBurst = v),
        Rate("--table-moves-per-minute", "tables one account may sit down at per minute after the burst", o => o.TableMovesPerMinute, (o, v) => o.TableMovesPerMinute = v),
        Millis("--bullet-lifetime", "ms a bullet flies; one that touched no fish by then is refunded", o => o.BulletLifetime, (o, v) => o.BulletLifetime = v > 0 ? v : throw new ArgumentException("--bullet-lifetime needs a number of milliseconds above 0")),
        Millis("--wave-interval", "ms between two waves at a table; 0 turns waves off", o => o.WaveInterval, (o, v) => o.WaveInterval = v),
        new("--log-level", "lowest level logged: debug, info, warn, error or fatal", o => o.LogLevel.ToString().ToLowerInvariant(), (o, v) => o.LogLevel = ParseLevel(v)),
        Whole("--log-repeat-limit", "lines of one kind logged per window before they are summarised", o => o.LogRepeatLimit, (o, v) => o.LogRepeatLimit = v),
        Millis("--log-repeat-window", "ms of one window of the log's repeat limit", o => o.LogRepeatWindow, (o, v) => o.LogRepeatWindow = v),
    ];

    /// <summary>
    /// Without --listen this is the loopback address on port 5001, so the server is reachable from
    /// this machine only.
    /// </summary>
    public IPEndPoint Listen { get; private set; } = DemoServer.DefaultEndPoint;

    /// <summary>The server's options as the arguments set them; the defaults elsewhere.</summary>
    public DemoServerOptions Options { get; } = new();

    /// <summary>
    /// Read through Options so that the folder is held in one place.
    /// </summary>
    public string DataFolder => Options.DataFolder;
    /// <summary>
    /// Tells an explicit --data from the default, even when both name the same folder.
    /// </summary>
    public bool DataFolderGiven { get; private set; }
    /// <summary>
    /// Null when --seed was not given; Options.Seed then still holds the random number it was
    /// created with.
    /// </summary>
    public int? Seed { get; private set; }
    /// <summary>
    /// Only a flag: Parse goes on after it, so a bad argument later in the list still fails.
    /// </summary>
    public bool Help { get; private set; }

    /// <summary>The usage line and every setting with its default.</summary>
    public static string HelpText()
    {
        // A fresh object, so the help shows the initial values of the properties whatever
        // arguments were given.
        var defaults = new DemoServerOptions();
        var lines = new List<string> { Usage, "", $"  --data DIR  accounts folder (default {DemoServerOptions.DefaultDataFolder})", "settings:" };
        foreach (var setting in Settings)
            lines.Add($"  {setting.Option} VALUE  {setting.Meaning} (default {Text(setting.Get(defaults))})");
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>Reads the arguments; a bad one fails with a message that names it.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var line = new CommandLine();
        // Value moves i onto the text it consumes, and the loop's own step then goes to the next
        // option. For "--seed 7 --help", i goes from 0 to 1 inside Value and to 2 here. An option
        // given twice keeps its last value.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--listen":
                    line.Listen = ParseEndPoint(Value(args, ref i, arg));
                    break;
                case "--data":
                    line.Options.DataFolder = Value(args, ref i, arg);
                    line.DataFolderGiven = true;
                    break;
                case "--seed":
                    var seed = Value(args, ref i, arg);
                    // NumberStyles.Integer allows a leading sign, so "-5" is a valid seed, while
                    // "2.5" or a number outside the int range fails.
                    line.Seed = int.TryParse(seed, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
                        ? n
                        : throw new ArgumentException($"--seed needs a whole number, not '{seed}'");
                    line.Options.Seed = line.Seed.Value;
                    break;
                case "-h" or "--help":
                    line.Help = true;
                    break;
                default:
                    // The match is exact and case-sensitive. The name is checked before its value
                    // is read, so an unknown option at the very end is reported as unknown, not as
                    // lacking a value.
                    var setting = Settings.FirstOrDefault(s => s.Option == arg) ?? throw new ArgumentException($"unknown argument '{arg}'");
                    setting.Set(line.Options, Value(args, ref i, arg));
                    break;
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
        // Taking the last colon keeps IPv6 hosts whole: "[::1]:5001" splits into "[::1]" and
        // "5001". The check below refuses text with no colon (-1), an empty host (0) and an empty
        // port.
        var colon = text.LastIndexOf(':');
        if (colon <= 0 || colon == text.Length - 1)
            throw new ArgumentException($"--listen needs HOST:PORT, not '{text}'");
        var host = text[..colon].Trim('[', ']');
        var portText = text[(colon + 1)..];
        // The ushort type gives the upper bound, and NumberStyles.None refuses signs and spaces.
        // Port 0 passes, and DemoServer.Start then binds a free port.
        if (!ushort.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out var port))
            throw new ArgumentException($"--listen needs a port from 0 to 65535, not '{portText}'");
        // A literal address returns here, with no name lookup.
        if (IPAddress.TryParse(host, out var address)) return new IPEndPoint(address, port);

        IPAddress[] addresses;
        try
        {
            // Blocks until the lookup ends. A failed one becomes an ArgumentException, so callers
            // meet the same kind of error as for other bad input.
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

    /// <summary>
    /// Returns the argument after the option and leaves i on it, which is why i is passed by
    /// reference. The text is taken as it stands, even with a leading dash, which lets "--seed -5"
    /// work.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i, string option)
    {
        if (i + 1 >= args.Count) throw new ArgumentException($"{option} needs a value");
        return args[++i];
    }

    /// <summary>
    /// An int of at least 1. NumberStyles.None takes digits only, so "+5", "-5" and "1,000" fail to
    /// parse, and "0" parses but fails n &gt; 0. The check runs while the argument of set is
    /// evaluated, so a refused value leaves the option unchanged.
    /// </summary>
    private static Setting Whole(string option, string meaning, Func<DemoServerOptions, int> get, Action<DemoServerOptions, int> set) =>
        new(option, meaning, o => get(o), (o, v) => set(o,
            int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
                ? n
                : throw new ArgumentException($"{option} needs a whole number above 0, not '{v}'")));

    /// <summary>
    /// Like Whole, but 0 is accepted; a negative number still fails because the sign is not
    /// allowed.
    /// </summary>
    private static Setting Count(string option, string meaning, Func<DemoServerOptions, int> get, Action<DemoServerOptions, int> set) =>
        new(option, meaning, o => get(o), (o, v) => set(o,
            int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
                ? n
                : throw new ArgumentException($"{option} needs a whole number, not '{v}'")));

    /// <summary>
    /// Returns the number, not a Setting, for an entry that is written out in the table. "0.96" and
    /// "1" pass; "0", "96" and "-0.5" fail.
    /// </summary>
    private static double Fraction(string option, string v) =>
        double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var n) && n is > 0 and <= 1
            ? n
            : throw new ArgumentException($"{option} needs a number above 0 and at most 1, not '{v}'");

    /// <summary>
    /// Accepts 0 up to the uint maximum, about 49 days. An entry for which 0 makes no sense has to
    /// refuse it in its own setter.
    /// </summary>
    private static Setting Millis(string option, string meaning, Func<DemoServerOptions, uint> get, Action<DemoServerOptions, uint> set) =>
        new(option, meaning, o => get(o), (o, v) => set(o,
            uint.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
                ? n
                : throw new ArgumentException($"{option} needs a number of milliseconds, not '{v}'")));

    /// <summary>
    /// Zero passes and a minus sign does not. IsFinite is needed because double.TryParse also
    /// accepts "NaN" and "Infinity", which would slip through as rates.
    /// </summary>
    private static Setting Rate(string option, string meaning, Func<DemoServerOptions, double> get, Action<DemoServerOptions, double> set) =>
        new(option, meaning, o => get(o), (o, v) => set(o,
            double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var n) && double.IsFinite(n)
                ? n
                : throw new ArgumentException($"{option} needs a number, not '{v}'")));

    /// <summary>
    /// Enum.TryParse also accepts numeric text, so IsDefined is needed to refuse a number that
    /// belongs to no level.
    /// </summary>
    private static LogLevel ParseLevel(string text) =>
        Enum.TryParse<LogLevel>(text, ignoreCase: true, out var level) && Enum.IsDefined(level)
            ? level
            : throw new ArgumentException($"--log-level needs debug, info, warn, error or fatal, not '{text}'");

    /// <summary>
    /// Doubles are written in the invariant culture, the one Rate and Fraction read, so a default
    /// shows as "0.96" and not "0,96" on a system that uses decimal commas.
    /// </summary>
    private static string Text(object value) => value is double d ? d.ToString(CultureInfo.InvariantCulture) : value.ToString() ?? "";
}
