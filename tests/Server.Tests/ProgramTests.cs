/*
 * Tests the server's command line from outside and inside. ProgramTests starts the built
 * executable as a child process, through Start and RunToEnd, and judges it by its exit code, its
 * output and a real Peer connection; it also calls the end point parser directly and compares the
 * descriptor file with the compiled messages. SettingsTests stays in this process and calls
 * CommandLine.Parse for each option with good and bad values.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Pivra.Server.Protocol;

namespace Pivra.Server.Tests;

public class ProgramTests
{
    /// <summary>
    /// Splitting at the last colon lets "::1:6000" work without brackets, as address ::1 and port
    /// 6000. Port 0 is accepted, and localhost is expected as the IPv4 loopback.
    /// </summary>
    public static TheoryData<string, string, int> GoodEndPoints => new()
    {
        { "127.0.0.1:5001", "127.0.0.1", 5001 },
        { "0.0.0.0:0", "0.0.0.0", 0 },
        { "[::1]:6000", "::1", 6000 },
        { "::1:6000", "::1", 6000 },
        { "localhost:7000", "127.0.0.1", 7000 },
    };

    [Theory]
    [MemberData(nameof(GoodEndPoints))]
    public void Listen_takes_the_port_after_the_last_colon(string text, string address, int port)
    {
        var endPoint = CommandLine.ParseEndPoint(text);
        Assert.Equal(IPAddress.Parse(address), endPoint.Address);
        Assert.Equal(port, endPoint.Port);
    }

    /// <summary>
    /// The cases cover a missing or empty port, an empty address, ports out of range or not
    /// numeric, a seed that is no number, an option without its value and an unknown option.
    /// </summary>
    [Theory]
    [InlineData("--listen", "127.0.0.1")]
    [InlineData("--listen", "127.0.0.1:")]
    [InlineData("--listen", ":5001")]
    [InlineData("--listen", "127.0.0.1:70000")]
    [InlineData("--listen", "127.0.0.1:-1")]
    [InlineData("--listen", "127.0.0.1:50x1")]
    [InlineData("--seed", "many")]
    [InlineData("--data")]
    [InlineData("--bogus")]
    public void Bad_arguments_end_the_program_with_its_usage(params string[] args)
    {
        var (code, _, error) = RunToEnd(args);
        Assert.Equal(2, code);
        Assert.Contains(CommandLine.Usage, error);
    }

    [Fact]
    public void The_program_serves_until_sigterm_and_logs_each_connection()
    {
        // The port must be known beforehand, since both the awaited log line and the peer's
        // connection use it.
        var port = FreePort();
        var data = Path.Combine(Path.GetTempPath(), "pivra-server-tests", Guid.NewGuid().ToString("N"));
        using var process = Start("--listen", $"127.0.0.1:{port}", "--data", data);
        var lines = new List<string>();
        using var listening = new ManualResetEventSlim();
        process.OutputDataReceived += (_, e) =>
        {
            // A null line marks the end of the output and carries no text.
            if (e.Data is null) return;
            lock (lines) lines.Add(e.Data);
            if (e.Data.Contains($"listening on 127.0.0.1:{port}")) listening.Set();
        };
        // Reading starts only after the handler is attached, so the listening line cannot slip
        // past it.
        process.BeginOutputReadLine();
        try
        {
            Assert.True(listening.Wait(Peer.Timeout), "the program did not start listening");
            using (var peer = Peer.Connect(port))
                Assert.True(peer.Login("from-the-program").Created);

            // Process.Kill would end the program outright; SIGTERM gives it the chance to shut
            // down and exit with 0.
            Process.Start("kill", ["-TERM", process.Id.ToString()]).WaitForExit();
            Assert.True(process.WaitForExit(Peer.Timeout), "the program did not end on SIGTERM");
            // The wait with a timeout can return before all output was handled; this one also
            // waits for the output to end, so the closing lines are in the list.
            process.WaitForExit();
            Assert.Equal(0, process.ExitCode);
            lock (lines)
            {
                Assert.Contains(lines, l => l.Contains("opened from 127.0.0.1:"));
                Assert.Contains(lines, l => l.Contains("closed by"));
            }
            Assert.True(File.Exists(Path.Combine(data, AccountStore.FileName)));
        }
        finally
        {
            // Reached with a live process only when something above failed; disposing a Process
            // does not end the program, which would go on using the folder.
            if (!process.HasExited) process.Kill();
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void The_descriptor_set_beside_the_program_describes_the_compiled_protocol()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "proto", "pivra.pb");
        var set = Google.Protobuf.Reflection.FileDescriptorSet.Parser.ParseFrom(File.ReadAllBytes(path));
        var file = Assert.Single(set.File, f => f.Name == "pivra.proto");
        Assert.Equal("pivra", file.Package);
        foreach (var compiled in new[] { Request.Descriptor, Reply.Descriptor, Push.Descriptor })
        {
            var message = Assert.Single(file.MessageType, m => m.Name == compiled.Name);
            // Both sides are sorted by field number, so the order of declaration does not matter,
            // but a field added, removed, renamed or renumbered on one side fails the test.
            Assert.Equal(compiled.Fields.InFieldNumberOrder().Select(f => (f.FieldNumber, f.Name)),
                message.Field.OrderBy(f => f.Number).Select(f => (f.Number, f.Name)));
        }
    }

    /// <summary>
    /// Binding to port 0 makes the system choose a free port; the listener is stopped so that the
    /// program can bind it.
    /// </summary>
    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    private static Process Start(params string[] args)
    {
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Pivra.Server"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each argument on whole, so spaces in a path need no quoting.
        foreach (var arg in args) info.ArgumentList.Add(arg);
        return Process.Start(info)!;
    }

    private static (int Code, string Output, string Error) RunToEnd(string[] args)
    {
        using var process = Start(args);
        // Both streams are drained while the program runs; otherwise a full pipe could block it
        // and the wait below would time out.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(Peer.Timeout), "the program did not end");
        process.WaitForExit();
        return (process.ExitCode, output.Result, error.Result);
    }
}

public class SettingsTests
{
    /// <summary>
    /// Values are compared as boxed objects, so each expected one has its option's own type, such
    /// as 0u or 12.0. The rows also fix that zero is valid for some settings and that a log level
    /// may be in capitals.
    /// </summary>
    public static TheoryData<string, string, Func<DemoServerOptions, object>, object> Settings => new()
    {
        { "--max-connections", "7", o => o.MaxConnections, 7 },
        { "--max-send-queue", "65536", o => o.MaxSendQueueBytes, 65536 },
        { "--message-timeout", "0", o => o.MessageTimeout, 0u },
        { "--login-timeout", "1500", o => o.LoginTimeout, 1500u },
        { "--login-failures-per-connection", "3", o => o.LoginFailuresPerConnection, 3 },
        { "--max-unlogged-per-address", "8", o => o.MaxUnloggedPerAddress, 8 },
        { "--max-unfinished-message", "8192", o => o.MaxUnfinishedMessageBytes, 8192 },
        { "--max-unfinished-total", "1048576", o => o.MaxUnfinishedBytesTotal, 1048576 },
        { "--idle-timeout", "0", o => o.IdleTimeout, 0u },
        { "--login-failure-burst", "4", o => o.LoginFailureBurst, 4 },
        { "--login-failures-per-minute", "0.5", o => o.LoginFailuresPerMinute, 0.5 },
        { "--login-failure-delay", "250", o => o.LoginFailureDelay, 250u },
        { "--account-burst", "9", o => o.AccountBurst, 9 },
        { "--accounts-per-minute", "12", o => o.AccountsPerMinute, 12.0 },
        { "--log-level", "WARN", o => o.LogLevel, LogLevel.Warn },
        { "--log-repeat-limit", "2", o => o.LogRepeatLimit, 2 },
        { "--log-repeat-window", "500", o => o.LogRepeatWindow, 500u },
        { "--bots", "3", o => o.Bots, 3 },
        { "--bots", "0", o => o.Bots, 0 },
        { "--return-to-player", "0.9", o => o.ReturnToPlayer, 0.9 },
        { "--shots-per-second", "6", o => o.ShotsPerSecond, 6.0 },
        { "--bullet-lifetime", "4000", o => o.BulletLifetime, 4000u },
        { "--wave-interval", "0", o => o.WaveInterval, 0u },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void Each_setting_sets_its_option_and_is_listed_with_its_default(string option, string value, Func<DemoServerOptions, object> read, object expected)
    {
        Assert.Equal(expected, read(CommandLine.Parse([option, value]).Options));
        // Asking for " VALUE" straight after the name keeps a longer option with the same
        // beginning from matching.
        Assert.Contains(CommandLine.HelpText().Split('\n'), l => l.TrimStart().StartsWith(option + " VALUE") && l.Contains("(default "));
    }

    /// <summary>
    /// Some values parse but are still refused: NaN is a valid double, 7 is a number where a
    /// level's name is wanted, and 1.5 is above the range for the return to player.
    /// </summary>
    [Theory]
    [InlineData("--max-connections", "0")]
    [InlineData("--max-connections", "-3")]
    [InlineData("--login-timeout", "soon")]
    [InlineData("--accounts-per-minute", "NaN")]
    [InlineData("--log-level", "loud")]
    [InlineData("--log-level", "7")]
    [InlineData("--bots", "-1")]
    [InlineData("--return-to-player", "0")]
    [InlineData("--return-to-player", "1.5")]
    [InlineData("--shots-per-second", "0")]
    [InlineData("--bullet-lifetime", "0")]
    public void A_bad_setting_value_is_refused_with_its_option_named(string option, string value)
    {
        // The message must name the option, so that someone who passes many can tell which one is
        // wrong.
        Assert.Contains(option, Assert.Throws<ArgumentException>(() => CommandLine.Parse([option, value])).Message);
    }
}
