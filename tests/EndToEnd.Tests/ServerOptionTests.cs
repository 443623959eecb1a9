/*
 * Checks how CommandLine.Parse reads --server and --bots, comparing the exact error text and the
 * parsed value for each row without starting a program or a server.
 */
namespace Pivra.EndToEnd.Tests;

public sealed class ServerOptionTests
{
    /// <summary>
    /// The port follows the last colon: "::1:5001" passes, though splitting at its first colon
    /// would leave the empty host that gets ":5001" refused. Ports 0 and 65536 sit just outside the
    /// accepted range.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:5001", "127.0.0.1:5001", null)]
    [InlineData("gamehost:80", "gamehost:80", null)]
    [InlineData("::1:5001", "::1:5001", null)]
    [InlineData("gamehost", null, "--server needs HOST:PORT, got 'gamehost'")]
    [InlineData(":5001", null, "--server needs HOST:PORT, got ':5001'")]
    [InlineData("gamehost:abc", null, "--server needs HOST:PORT, got 'gamehost:abc'")]
    [InlineData("gamehost:0", null, "--server needs HOST:PORT, got 'gamehost:0'")]
    [InlineData("gamehost:65536", null, "--server needs HOST:PORT, got 'gamehost:65536'")]
    public void The_server_option_takes_a_host_and_a_port(string address, string? server, string? error)
    {
        var options = CommandLine.Parse(["--server", address], out var problem);

        Assert.Equal(error, problem);
        // A refused address leaves Server null.
        Assert.Equal(server, options.Server);
    }

    [Theory]
    [InlineData(new[] { "--bots", "3" }, 3, null)]
    [InlineData(new[] { "--bots", "0", "--server", "gamehost:80" }, 0, null)]
    [InlineData(new string[0], 0, null)]
    [InlineData(new[] { "--bots", "-1" }, 0, "--bots needs a whole number, got '-1'")]
    [InlineData(new[] { "--bots", "many" }, 0, "--bots needs a whole number, got 'many'")]
    [InlineData(new[] { "--bots", "2", "--server", "gamehost:80" }, 2,
        "--bots seats bots at the embedded demo server; with --server the bots are that server's (its own --bots)")]
    public void The_bots_option_seats_bots_at_the_embedded_server_only(string[] args, int bots, string? error)
    {
        var options = CommandLine.Parse(args, out var problem);

        Assert.Equal(error, problem);
        // Checked on failing rows too: an unreadable count leaves 0, but the clash with --server
        // keeps the parsed 2, so only the problem text tells failure.
        Assert.Equal(bots, options.Bots);
    }
}
