/*
 * Turns the program's arguments into one options object in a single left-to-right pass, and
 * reports the first problem as text instead of throwing. Parse matches each argument against the
 * known options; its local function Value takes the argument after an option and moves the shared
 * index past it. Numbers and the server address are checked on the spot, and one rule between two
 * options after the loop. Program.Main must look at the error before it uses the object, which
 * comes back partly filled when parsing fails.
 */
using System.Globalization;

namespace Pivra;

/// <summary>The program's options.</summary>
public sealed class CommandLine
{
    public const string Usage = """
        Usage: Pivra [options]
          --data DIR           data root (default: the user's data folder, $XDG_DATA_HOME/Pivra)
          --package DIR        packaged files (default: the "package" folder beside the program)
          --headless           run without a window (and without sound)
          --frames N           quit after N frames
          --screenshot FILE    save the last frame as a PNG file (needs the window)
          --server HOST:PORT   connect the hall to this game server instead of the embedded demo server
          --bots N             seat up to N server-side bot players at the embedded demo server's fish
                               tables (default 0; ./play passes 3 unless told otherwise)
          --scripts DIR        run the Lua scripts of DIR (entry Main.lua) instead of the hall's, and
                               reload them whenever a .lua file under DIR changes, back into the module
                               the player was in; DIR may be a content folder (hall/hall_lua/Main.lua,
                               modules/<name>/<name>_lua/); a module marked "-- reload: keep" is swapped
                               in the running scripts instead
          --dev                open the developer overlay with the ` key (Lua console, network inspector,
                               frame graph); on by default with --scripts
          --debug PORT         serve the Debug Adapter Protocol to an editor on 127.0.0.1:PORT (0: a free
                               port, printed at the start); breakpoints, stepping, variables, evaluate
          --write-api DIR      write the script API reference (Markdown and Lua annotations) into DIR and quit
          --timings            print when each start-up phase ended (ms since the process started)
          --help               show this text
        """;

    public string? DataRoot { get; private set; }
    public string? Package { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Null means no limit; Parse stores only values above zero, which lets Run pass 0 to the
    /// window for null.
    /// </summary>
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Help { get; private set; }
    public string? Server { get; private set; }
    public int Bots { get; private set; }
    public string? Scripts { get; private set; }
    public string? WriteApi { get; private set; }
    public bool Dev { get; private set; }
    public bool Timings { get; private set; }
    /// <summary>
    /// Nullable because 0 is a valid request (a free port), so absence needs its own value.
    /// </summary>
    public int? Debug { get; private set; }

    /// <summary>The developer overlay is there with --dev and in a --scripts run.</summary>
    public bool DevTools => Dev || Scripts is not null;

    /// <summary>Reads the arguments; an unknown option or a missing or bad value is an error.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new CommandLine();
        string? problem = null;
        // Stops at the first problem, so later arguments go unread. A repeated option overwrites
        // the earlier one: --frames 5 --frames 9 gives 9.
        for (var i = 0; i < args.Count && problem is null; i++)
        {
            string? Value()
            {
                // A next argument that starts with "--" counts as a missing value, so --data
                // --headless is an error. A single dash passes: --frames -5 takes "-5" and fails
                // in the number check.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                problem = $"{args[i]} needs a value";
                return null;
            }

            switch (args[i])
            {
                case "--data": options.DataRoot = Value(); break;
                case "--package": options.Package = Value(); break;
                case "--headless": options.Headless = true; break;
                case "--dev": options.Dev = true; break;
                case "--timings": options.Timings = true; break;
                case "--screenshot": options.Screenshot = Value(); break;
                case "--help" or "-h": options.Help = true; break;
                case "--scripts": options.Scripts = Value(); break;
                case "--write-api": options.WriteApi = Value(); break;
                case "--server":
                    var address = Value();
                    // Value has already set the problem, and leaving here keeps its message.
                    if (address is null) break;
                    if (IsHostAndPort(address)) options.Server = address;
                    else problem = $"--server needs HOST:PORT, got '{address}'";
                    break;
                case "--frames":
                    var text = Value();
                    if (text is null) break;
                    // NumberStyles.None admits digits only, so "+5" and "1,000" fail, as does a
                    // number too large for int; 0 parses and is refused by n > 0.
                    if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) options.Frames = n;
                    else problem = $"--frames needs a positive whole number, got '{text}'";
                    break;
                case "--debug":
                    var portText = Value();
                    if (portText is null) break;
                    // Needs no lower bound, since a minus sign already fails to parse; 65536
                    // parses and is refused.
                    if (int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= 65535) options.Debug = port;
                    else problem = $"--debug needs a port number (0 to 65535), got '{portText}'";
                    break;
                case "--bots":
                    var bots = Value();
                    if (bots is null) break;
                    if (int.TryParse(bots, NumberStyles.None, CultureInfo.InvariantCulture, out var b)) options.Bots = b;
                    else problem = $"--bots needs a whole number, got '{bots}'";
                    break;
                default:
                    problem = $"unknown option '{args[i]}'";
                    break;
            }
        }
        // Waits for the end of the loop because the two options can come in either order. --bots 0
        // with --server passes.
        if (problem is null && options.Bots > 0 && options.Server is not null)
            problem = "--bots seats bots at the embedded demo server; with --server the bots are that server's (its own --bots)";
        error = problem;
        return options;
    }

    /// <summary>
    /// Splits at the last colon, so the colons of "[::1]:5001" stay in the host and 5001 is the
    /// port. The host's text is not checked further.
    /// </summary>
    private static bool IsHostAndPort(string address)
    {
        var colon = address.LastIndexOf(':');
        // Above 0 refuses both a missing colon (-1) and an empty host (0); port 0 fails too,
        // unlike in --debug.
        return colon > 0
            && int.TryParse(address.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port)
            && port is > 0 and <= 65535;
    }
}
