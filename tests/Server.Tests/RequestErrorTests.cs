/*
 * Sends the server requests it has to refuse and checks the error code that comes back, together
 * with a message text for the player. The three theories follow a request inwards: before login,
 * as a payload that does not parse into one known request, and after login against the rules of
 * the game. Rows come from the static tables named in MemberData. Each row starts a server with
 * its own data folder, so accounts, chips and seats never carry over from one row to the next.
 */
using Google.Protobuf;
using Pivra.Server.Protocol;

namespace Pivra.Server.Tests;

public class RequestErrorTests
{
    public static TheoryData<string, Request, Error> LoggedOut => new()
    {
        { "profile", new Request { Profile = new ProfileRequest() }, Error.NotLoggedIn },
        { "game list", new Request { GameList = new GameListRequest() }, Error.NotLoggedIn },
        { "enter", new Request { EnterTable = new EnterTableRequest { GameId = 1 } }, Error.NotLoggedIn },
        { "leave", new Request { LeaveTable = new LeaveTableRequest() }, Error.NotLoggedIn },
        { "fire", new Request { Fire = new FireRequest { Angle = 90, Cost = 1 } }, Error.NotLoggedIn },
    };

    [Theory]
    [MemberData(nameof(LoggedOut))]
    public void Every_request_but_login_needs_a_login(string name, Request request, Error expected)
    {
        using var server = new RunningServer();
        using var peer = server.Connect();
        var (err, reply) = peer.Call(request);
        // The row's name goes into the failure text, as the error code alone would not tell which
        // request was answered wrongly.
        Assert.True(expected == err, $"{name}: {err}");
        Assert.False(string.IsNullOrEmpty(reply.Message));
    }

    /// <summary>
    /// Payloads are written as bytes because the generated classes could not produce most of them.
    /// The bad varint still has its continuation bit set after ten bytes, the longest a varint may
    /// be. In the oversized shot the length 109 is exact: 7 bytes of angle and cost, 2 of tag and
    /// length for the unknown field, and its 100 bytes. The payload is thus well formed and is
    /// refused for its size, not for being cut short.
    /// </summary>
    public static TheoryData<string, byte[], Error> BadPayloads => new()
    {
        // field 1, length 5, but only one byte follows
        { "truncated", [0x0A, 0x05, 0x01], Error.Malformed },
        { "bad varint", [0x08, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01], Error.Malformed },
        { "field number 0", [0x00, 0x01], Error.Malformed },
        // a well-formed message whose only field (15) is not a request this server knows
        { "unknown body", [0x78, 0x01], Error.UnknownRequest },
        // protobuf would read the last body, the shot, and take a profile request for a fire
        { "two different bodies", [.. new Request { Profile = new ProfileRequest() }.ToByteArray(), .. Fire(90, 1).ToByteArray()], Error.Malformed },
        { "one body twice", [.. Fire(90, 1).ToByteArray(), .. Fire(90, 1).ToByteArray()], Error.Malformed },
        // a shot with 100 bytes of an unknown field inside it: no shot is that large
        { "a fire request larger than a shot can be", [0x32, 109, .. Fire(90, 1).Fire.ToByteArray(), 0x7A, 100, .. new byte[100]], Error.Malformed },
    };

    [Theory]
    [MemberData(nameof(BadPayloads))]
    public void A_payload_that_is_no_known_request_gets_an_error_and_the_session_stays_open(string name, byte[] payload, Error expected)
    {
        using var server = new RunningServer();
        using var peer = server.Connect();
        // CallRaw hands back the error as a bare number and the reply unparsed, hence the cast and
        // the parsing below.
        var (err, data) = peer.CallRaw(payload);
        Assert.True((ushort)expected == err, $"{name}: {err}");
        Assert.False(string.IsNullOrEmpty(Reply.Parser.ParseFrom(data).Message));

        // A login that succeeds on the same connection shows that the bad payload cost the peer
        // only an error reply. The data folder is new, so the device must come out as created.
        Assert.True(peer.Login("device-after-" + name.Replace(' ', '-')).Created);
        Assert.False(peer.IsClosed);
    }

    /// <summary>
    /// Only the last request of a row is expected to fail; those before it bring the player into
    /// the state the rule is about. Angles are in degrees, and 270.5 points the same way as -89.5,
    /// so the server has to see through the extra turn to refuse it.
    /// </summary>
    public static TheoryData<string, Request[], Error> LoggedIn => new()
    {
        { "unknown game", [new Request { EnterTable = new EnterTableRequest { GameId = 99 } }], Error.UnknownGame },
        { "fire away from a table", [new Request { Fire = new FireRequest { Angle = 90, Cost = 1 } }], Error.NotAtTable },
        { "leave away from a table", [new Request { LeaveTable = new LeaveTableRequest() }], Error.NotAtTable },
        { "cost below the range", [Enter(1), Fire(90, 0)], Error.BadCost },
        { "a cost between two of the table's bet levels", [Enter(1), Fire(90, 3)], Error.BadCost },
        { "an aim with a cost between two levels", [Enter(1), new Request { Aim = new AimRequest { Angle = 90, Cost = 3 } }], Error.BadCost },
        { "a shot out of the table from a bottom seat", [Enter(1), Fire(-90, 1)], Error.BadAngle },
        { "a shot along the own edge", [Enter(1), Fire(0, 1)], Error.BadAngle },
        { "a shot the long way round, outwards", [Enter(1), Fire(270.5f, 1)], Error.BadAngle },
        { "a hit reported by the client", [Enter(1), new Request { Hit = new HitRequest { BulletId = 1, FishId = 1 } }], Error.UnknownRequest },
        { "cost above the range", [Enter(1), Fire(90, 101)], Error.BadCost },
        { "angle not a number", [Enter(1), Fire(float.NaN, 1)], Error.Malformed },
        { "more than the chips", [Enter(2), Fire(90, 10)], Error.NotEnoughChips },
        { "fire after leaving", [Enter(1), new Request { LeaveTable = new LeaveTableRequest() }, Fire(90, 1)], Error.NotAtTable },
    };

    [Theory]
    [MemberData(nameof(LoggedIn))]
    public void Game_rules_refuse_what_the_player_may_not_do_and_leave_the_chips_alone(string name, Request[] steps, Error expected)
    {
        // Nine chips are one short of the 10 staked in the second game's row. That bet is a valid
        // level there, so lack of chips is the only ground left to refuse it.
        using var server = new RunningServer(o => o.StartChips = 9);
        using var peer = server.Connect();
        peer.Login("device-rules");
        // Ok fails the test if a preparing step is refused, so the error checked below can only
        // come from the last one. A row with a single request skips this loop.
        foreach (var step in steps[..^1]) peer.Ok(step);

        var (err, reply) = peer.Call(steps[^1]);
        Assert.True(expected == err, $"{name}: {err}");
        Assert.False(string.IsNullOrEmpty(reply.Message));
        // No row has a successful shot before its last step, so any balance other than the
        // starting 9 means that a refused request took or paid chips.
        Assert.Equal(9, peer.Ok(new Request { Profile = new ProfileRequest() }).Profile.Chips);
    }

    private static Request Enter(int game) => new() { EnterTable = new EnterTableRequest { GameId = game } };

    private static Request Fire(float angle, long cost) => new() { Fire = new FireRequest { Angle = angle, Cost = cost } };
}
