/*
 * Turns the events of each connection into account, table and chip changes. Opening a connection
 * hangs a Player on the session's UserData, and later events find their state there. A request is
 * parsed, checked for a login and passed to a handler, whose Result goes back through the
 * callback. Login must succeed before any other request is served, and a seat must be taken before
 * firing. The online map ties an account to the one connection that holds it, so a second login
 * pushes out the first.
 */
using Google.Protobuf;
using ioframework;
using Pivra.Server.Protocol;

namespace Pivra.Server;

/// <summary>
/// The server's side of every connection: decodes requests, answers them and drives the tables.
/// All of it runs on the loop thread, one event at a time, so it needs no locks.
/// </summary>
internal sealed class GameDispatcher : IDispatcher
{
    /// <summary>
    /// Both limits count UTF-16 units, as string.Length does, so a character outside the basic
    /// plane uses two.
    /// </summary>
    public const int MaxDeviceIdLength = 128;
    public const int MaxNicknameLength = 32;
    public const string WelcomeText = "Welcome to the Pivra demo server";

    private readonly AccountStore _store;
    /// <summary>
    /// Given to an account once, at its creation; later logins take the chips from the store.
    /// </summary>
    private readonly long _startChips;
    /// <summary>
    /// Keyed by game id, one table per catalogue game. The set is fixed after construction, so
    /// GameList can index it without a check.
    /// </summary>
    private readonly Dictionary<int, FishTable> _tables = new();
    /// <summary>
    /// Account id to the connection logged in with it. Login replaces an entry and OnClose removes
    /// it.
    /// </summary>
    private readonly Dictionary<long, Player> _online = new();

    public GameDispatcher(AccountStore store, DemoServerOptions options, Func<long> clock)
    {
        _store = store;
        _startChips = options.StartChips;
        // Adding the game id gives tables different but repeatable seeds. The sum may wrap, so a
        // seed of int.MaxValue with game 1 becomes int.MinValue instead of throwing.
        foreach (var game in GameCatalog.Games)
            _tables[game.Id] = new FishTable(game, unchecked(options.Seed + game.Id), options.SpawnInterval, clock);
    }

    public void OnOpen(Session session)
    {
        session.UserData = new Player(session);
        Logger.Ins.Info("Demo server: {0} opened from {1}", session.Name, RemoteEndPoint(session));
        session.Push(new Push { Notice = new Notice { Kind = Notice.Types.Kind.Welcome, Text = WelcomeText } }.Bytes(), null);
    }

    public void OnClose(Session session, SessionCloseReason reason)
    {
        if (session.UserData is Player player)
        {
            // The seat is freed while the account is still set, because Id falls to 0 and Nickname
            // to empty without one.
            player.Table?.Leave(player);
            // The entry goes only if it still points at this player; otherwise the late close of
            // an old connection would take a newer login offline.
            if (player.Account is { } account && _online.GetValueOrDefault(account.Id) == player)
                _online.Remove(account.Id);
        }
        Logger.Ins.Info("Demo server: {0} closed by {1}", session.Name, reason.ToString());
    }

    public void OnPush(Session session, byte[] data) =>
        Logger.Ins.Debug("Demo server: {0} pushed {1} bytes; this protocol has no client pushes", session.Name, data.Length);

    public void OnError(string msg) => Logger.Ins.Error("Demo server: {0}", msg);

    public void OnRequest(Session session, byte[] data, Action<Result> cb)
    {
        if (session.UserData is not Player player)
        {
            cb(Replies.Fail(Error.HandlerFailed, "The connection is not ready."));
            return;
        }

        Request request;
        try
        {
            request = Request.Parser.ParseFrom(data);
        }
        catch (InvalidProtocolBufferException e)
        {
            Logger.Ins.Warn("Demo server: {0} sent a malformed request ({1} bytes): {2}", session.Name, data.Length, e.Message);
            cb(Replies.Fail(Error.Malformed, "The payload is not a Request message."));
            return;
        }

        // Login comes before the account check below, since it is the request that sets the
        // account.
        if (request.BodyCase == Request.BodyOneofCase.Login)
        {
            cb(Login(player, request.Login));
            return;
        }
        // An empty payload parses without error and ends here, as does a body whose field number
        // the schema lacks.
        if (request.BodyCase == Request.BodyOneofCase.None)
        {
            cb(Replies.Fail(Error.UnknownRequest, "The request has no body this server knows."));
            return;
        }
        // The handlers below rely on this check: Fire, for one, saves chips under player.Id, which
        // is 0 without an account.
        if (player.Account is null)
        {
            cb(Replies.Fail(Error.NotLoggedIn, "Log in first."));
            return;
        }

        switch (request.BodyCase)
        {
            case Request.BodyOneofCase.Profile:
                cb(Replies.Ok(new Reply { Profile = ProfileOf(player) }));
                break;
            case Request.BodyOneofCase.GameList:
                cb(Replies.Ok(new Reply { GameList = GameList() }));
                break;
            case Request.BodyOneofCase.EnterTable:
                cb(EnterTable(player, request.EnterTable.GameId));
                break;
            case Request.BodyOneofCase.LeaveTable:
                cb(LeaveTable(player));
                break;
            case Request.BodyOneofCase.Fire:
                Fire(player, request.Fire, cb);
                break;
            // Reached by a body the schema defines but no case above handles.
            default:
                cb(Replies.Fail(Error.UnknownRequest, "The request has no body this server knows."));
                break;
        }
    }

    private Result Login(Player player, LoginRequest login)
    {
        var deviceId = login.DeviceId;
        // Trimmed before the length check, so outer spaces don't count. A blank nickname is
        // allowed, and keeps the stored one for an existing account.
        var nickname = login.Nickname.Trim();
        if (deviceId.Length is 0 or > MaxDeviceIdLength || deviceId.Any(char.IsControl))
            return Replies.Fail(Error.BadLogin, $"The device id must be 1 to {MaxDeviceIdLength} printable characters.");
        if (nickname.Length > MaxNicknameLength || nickname.Any(char.IsControl))
            return Replies.Fail(Error.BadLogin, $"The nickname must be at most {MaxNicknameLength} printable characters.");
        // Logging in again with the same device id is allowed and goes through the token check
        // like any other login.
        if (player.Account is { } current && current.DeviceId != deviceId)
            return Replies.Fail(Error.AlreadyLoggedIn, "This connection is logged in with another account.");

        var account = _store.FindByDevice(deviceId);
        string? newToken = null;
        if (account is null)
        {
            // The plain token leaves only in this login's reply; the store gets its hash, so a
            // later login can be checked but the token not sent again.
            newToken = LoginToken.New();
            account = _store.Create(deviceId, nickname, LoginToken.Hash(newToken), _startChips);
            Logger.Ins.Info("Demo server: {0} created player {1}", player.Session.Name, account.Id);
        }
        else
        {
            if (!LoginToken.Matches(login.Token, account.TokenHash))
            {
                Logger.Ins.Warn("Demo server: {0} refused: wrong token for player {1}", player.Session.Name, account.Id);
                return Replies.Fail(Error.BadToken, "This device id has an account; its token is missing or wrong.");
            }
            if (nickname.Length > 0) account = account with { Nickname = nickname };
            _store.RecordLogin(account.Id, account.Nickname);
            Logger.Ins.Info("Demo server: {0} logged in as player {1}", player.Session.Name, account.Id);
        }

        // Runs only after the token has matched, so a refused login leaves the other connection in
        // place. The test against player keeps a repeated login from closing its own connection.
        if (_online.TryGetValue(account.Id, out var previous) && previous != player)
            Replace(previous);
        _online[account.Id] = player;
        player.Account = account;
        player.Chips = account.Chips;

        return Replies.Ok(new Reply
        {
            Login = new LoginReply { Profile = ProfileOf(player), Created = newToken is not null, Token = newToken ?? string.Empty },
        });
    }

    /// <summary>The account logged in on another connection: the old one is told and closed.</summary>
    private static void Replace(Player previous)
    {
        previous.Table?.Leave(previous);
        // From here the old connection's requests get NotLoggedIn, and its OnClose leaves the
        // online map alone.
        previous.Account = null;
        var session = previous.Session;
        var notice = new Push { Notice = new Notice { Kind = Notice.Types.Kind.Replaced, Text = "Your account logged in on another connection." } };
        // Closing waits for the push's callback, so the notice is handed over before the
        // connection ends.
        session.Push(notice.Bytes(), _ => session.Close(SessionCloseReason.Replaced));
    }

    private Result EnterTable(Player player, int gameId)
    {
        if (!_tables.TryGetValue(gameId, out var table))
            return Replies.Fail(Error.UnknownGame, $"There is no game {gameId}.");
        // Entering the table one already sits at skips the seat check and just describes it again,
        // even when it is full.
        if (player.Table != table)
        {
            if (table.PlayerCount >= table.Game.Seats)
                return Replies.Fail(Error.TableFull, "Every seat of this table is taken.");
            // The old seat is given up only once the new table has room, so a TableFull answer
            // costs the player nothing.
            player.Table?.Leave(player);
            table.Join(player);
        }
        return Replies.Ok(new Reply { EnterTable = table.Describe(player) });
    }

    private static Result LeaveTable(Player player)
    {
        if (player.Table is not { } table)
            return Replies.Fail(Error.NotAtTable, "You are not at a table.");
        table.Leave(player);
        return Replies.Ok(new Reply { LeaveTable = new LeaveTableReply { Chips = player.Chips } });
    }

    /// <summary>
    /// Every check precedes the shot, so a refused one changes neither table nor chips.
    /// </summary>
    private void Fire(Player player, FireRequest fire, Action<Result> cb)
    {
        if (player.Table is not { } table)
        {
            cb(Replies.Fail(Error.NotAtTable, "Sit at a table before firing."));
            return;
        }
        if (!float.IsFinite(fire.Angle))
        {
            cb(Replies.Fail(Error.Malformed, "The angle must be a finite number."));
            return;
        }
        if (fire.Cost < table.Game.MinCost || fire.Cost > table.Game.MaxCost)
        {
            cb(Replies.Fail(Error.BadCost, $"A bullet costs {table.Game.MinCost} to {table.Game.MaxCost} chips here."));
            return;
        }
        if (player.Chips < fire.Cost)
        {
            cb(Replies.Fail(Error.NotEnoughChips, "Not enough chips for this bullet."));
            return;
        }

        var (hit, reward) = table.Fire(player, fire.Angle, fire.Cost);
        // Net change of the shot: cost 10 and reward 50 give +40, a miss gives -10. As the cost is
        // covered beforehand, a reward of 0 or more can't take the balance below zero.
        var delta = reward - fire.Cost;
        player.Chips += delta;
        // Saved at each shot, so a repeated login, which reloads chips from the store, finds the
        // current balance.
        _store.SetChips(player.Id, player.Chips);

        // HitFishId is 0 when nothing was hit. A fish can be hit without being caught: its id is
        // set while the reward stays 0.
        cb(Replies.Ok(new Reply
        {
            Fire = new FireReply { Chips = player.Chips, HitFishId = hit?.Id ?? 0, Caught = reward > 0, Reward = reward },
        }));
        player.Session.Push(new Push { ChipsChanged = new ChipsChanged { Chips = player.Chips, Delta = delta } }.Bytes(), null);
    }

    /// <summary>Stops every table's spawning; the sessions are being closed.</summary>
    public void CloseTables()
    {
        foreach (var table in _tables.Values) table.Close();
    }

    private static Profile ProfileOf(Player player) => new() { PlayerId = player.Id, Nickname = player.Nickname, Chips = player.Chips };

    private GameList GameList()
    {
        var list = new GameList();
        foreach (var game in GameCatalog.Games)
        {
            list.Games.Add(new Game
            {
                Id = game.Id,
                Name = game.Name,
                Module = game.Module,
                MinCost = game.MinCost,
                MaxCost = game.MaxCost,
                Seats = game.Seats,
                Players = _tables[game.Id].PlayerCount,
            });
        }
        return list;
    }

    private static string RemoteEndPoint(Session session)
    {
        // A socket that is already closed can throw when asked for its address; a log line must
        // not fail the opening for that.
        try
        {
            return session.UnderlineSocket?.RemoteEndPoint?.ToString() ?? "?";
        }
        catch (Exception)
        {
            return "?";
        }
    }
}
