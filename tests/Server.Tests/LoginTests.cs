/*
 * Checks how the server creates accounts on login, recognises them again by token and ties them to
 * connections. Each test starts its own RunningServer and reaches it through Peer connections.
 * Logins that must succeed go through Peer.Login, which asserts success, while refused ones go
 * through Peer.Call so that the error code can be compared. The tests keep the token of the first
 * login, because later replies for the account leave it empty.
 */
using System.Text;
using Pivra.Server.Protocol;

namespace Pivra.Server.Tests;

public class LoginTests
{
    [Fact]
    public void First_login_creates_the_account_and_its_token_logs_the_same_account_in_later()
    {
        using var server = new RunningServer(o => o.StartChips = 777);
        LoginReply first;
        using (var peer = server.Connect())
        {
            first = peer.Login("device-a", nickname: "Alice");
            Assert.True(first.Created);
            Assert.False(string.IsNullOrEmpty(first.Token));
            Assert.Equal("Alice", first.Profile.Nickname);
            Assert.Equal(777, first.Profile.Chips);
        }

        // Disposing the first peer only queues its stop, so the server may still hold that session
        // when this one connects.
        using var again = server.Connect();
        var second = again.Login("device-a", first.Token);
        Assert.False(second.Created);
        Assert.Equal("", second.Token);
        Assert.Equal(first.Profile.PlayerId, second.Profile.PlayerId);
        Assert.Equal("Alice", second.Profile.Nickname);
        Assert.Equal(first.Profile.PlayerId, again.Ok(new Request { Profile = new ProfileRequest() }).Profile.PlayerId);
    }

    /// <summary>
    /// The two names in capitals are markers that the test swaps for real tokens, since those exist
    /// only once its server has issued them.
    /// </summary>
    public static TheoryData<string> WrongTokens => new() { "", "not-the-token", "FLIP-LAST", "OTHER-DEVICE" };

    [Theory]
    [MemberData(nameof(WrongTokens))]
    public void A_later_login_without_its_own_token_is_refused_and_stays_logged_out(string wrong)
    {
        using var server = new RunningServer();
        using var peer = server.Connect();
        var token = peer.Login("device-b").Token;
        using var other = server.Connect();
        var foreign = other.Login("device-c").Token;

        // Flipping the last character keeps the length and always changes the token: one ending in
        // 'A' now ends in 'B', and any other ends in 'A'.
        var presented = wrong switch
        {
            "FLIP-LAST" => token[..^1] + (token[^1] == 'A' ? 'B' : 'A'),
            "OTHER-DEVICE" => foreign,
            _ => wrong,
        };
        using var intruder = server.Connect();
        var (err, reply) = intruder.Call(new Request { Login = new LoginRequest { DeviceId = "device-b", Token = presented } });
        Assert.Equal(Error.BadToken, err);
        Assert.False(string.IsNullOrEmpty(reply.Message));
        Assert.Equal(Error.NotLoggedIn, intruder.Call(new Request { Profile = new ProfileRequest() }).Err);
    }

    [Fact]
    public void The_database_keeps_no_token_in_the_clear()
    {
        using var server = new RunningServer();
        string token;
        using (var peer = server.Connect()) token = peer.Login("device-d").Token;
        server.Server.Stop();

        var bytes = File.ReadAllBytes(Path.Combine(server.DataFolder, AccountStore.FileName));
        // Finding the device id shows that the account is in this file as readable text; without
        // it the next check would also pass on an empty file.
        Assert.Contains("device-d", Encoding.UTF8.GetString(bytes));
        Assert.DoesNotContain(token, Encoding.UTF8.GetString(bytes));
    }

    /// <summary>
    /// Each row has one bad field beside a good one: empty, one character over the limit, or
    /// holding a control character.
    /// </summary>
    public static TheoryData<string, string> BadLogins => new()
    {
        { "", "nick" },
        { new string('d', GameDispatcher.MaxDeviceIdLength + 1), "nick" },
        { "dev\nice", "nick" },
        { "device-e", new string('n', GameDispatcher.MaxNicknameLength + 1) },
        { "device-e", "tab\there" },
    };

    [Theory]
    [MemberData(nameof(BadLogins))]
    public void Bad_device_ids_and_nicknames_are_refused_without_creating_an_account(string deviceId, string nickname)
    {
        using var server = new RunningServer();
        using var peer = server.Connect();
        var (err, _) = peer.Call(new Request { Login = new LoginRequest { DeviceId = deviceId, Nickname = nickname } });
        Assert.Equal(Error.BadLogin, err);
        // In the rows that use device-e, Created would be false had the refused login stored the
        // account. In the others this shows that the connection can still log in.
        Assert.True(peer.Login("device-e").Created, "the refused login must not have created the account");
    }

    [Fact]
    public void A_second_connection_of_the_account_replaces_the_first()
    {
        using var server = new RunningServer();
        using var first = server.Connect();
        var token = first.Login("device-f").Token;
        // Takes a seat, so that the player count at the end shows whether the replaced connection
        // gave it up.
        first.Ok(new Request { EnterTable = new EnterTableRequest { GameId = 1 } });

        using var second = server.Connect();
        second.Login("device-f", token);

        first.WaitPush(p => p.Notice?.Kind == Notice.Types.Kind.Replaced);
        first.WaitClosed();
        var games = second.Ok(new Request { GameList = new GameListRequest() }).GameList.Games;
        Assert.Equal(0, games.Single(g => g.Id == 1).Players);
    }

    [Fact]
    public void A_connection_logged_in_cannot_switch_to_another_account()
    {
        using var server = new RunningServer();
        using var other = server.Connect();
        // This token is valid, so the refusal below comes from the connection being logged in
        // already and not from a bad token.
        var otherToken = other.Login("device-h").Token;

        using var peer = server.Connect();
        var mine = peer.Login("device-g");
        var (err, _) = peer.Call(new Request { Login = new LoginRequest { DeviceId = "device-h", Token = otherToken } });
        Assert.Equal(Error.AlreadyLoggedIn, err);
        Assert.Equal(mine.Profile.PlayerId, peer.Ok(new Request { Profile = new ProfileRequest() }).Profile.PlayerId);
    }
}
