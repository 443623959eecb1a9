using System.Net;
using Google.Protobuf;
using ioframework;
using Pivra.Server.Core;
using Pivra.Server.Protocol;

namespace Pivra.Server.Gateway;

/// <summary>
/// The server's side of every connection: decodes requests, logs in, keeps the rate limits and
/// routes to the tables (who is connected: <see cref="PlayerDirectory"/>; the tables and the
/// one-login rule beyond this gateway: its <see cref="IGameBackend"/>).
/// All of it runs on the loop thread, one event at a time, so it needs no locks: what awaits a store
/// goes on on the loop (its <see cref="LoopSynchronizationContext"/>), and a connection's next
/// request waits until the one before it is answered.
/// </summary>
internal sealed class GameDispatcher : IDispatcher
{
    public const int MaxDeviceIdLength = 128;
    public const int MaxNicknameLength = 32;
    public const string WelcomeText = "Welcome to the Pivra demo server";

    /// <summary>Bots' device ids start with a control character, which a login never accepts, so no client can be one.</summary>
    public const string BotDevicePrefix = "\u0001bot-";

    private readonly IAccountStore _accounts;
    private readonly DemoServerOptions _options;
    private readonly ILog _log;
    private readonly Func<long> _clock;
    private readonly IGameBackend _tables;
    private readonly PlayerDirectory _players;
    private readonly RateLimiter<IPAddress> _loginFailures;
    private readonly RateLimiter<IPAddress> _newAccounts;
    private readonly RateLimiter<long> _tableMoves;

    /// <param name="players">who is connected here; the tables' pushes reach the accounts through it.</param>
    public GameDispatcher(IAccountStore accounts, IGameBackend tables, PlayerDirectory players, DemoServerOptions options, Func<long> clock, ILog log)
    {
        _tables = tables;
        _players = players;
        _accounts = accounts;
        _options = options;
        _clock = clock;
        _log = log;
        _loginFailures = new RateLimiter<IPAddress>(options.LoginFailureBurst, options.LoginFailuresPerMinute);
        _newAccounts = new RateLimiter<IPAddress>(options.AccountBurst, options.AccountsPerMinute);
        _tableMoves = new RateLimiter<long>(options.TableMoveBurst, options.TableMovesPerMinute);
    }

    /// <summary>Told of each connection that logged in: it holds its slot for good (<see cref="Acceptor.Trust"/>).</summary>
    public Action<Session> Trust { get; set; } = _ => { };

    /// <summary>Waits for what went on without a request to answer (a table left by a closed connection), logging a failure.</summary>
    private async void Unattended(ValueTask work, string what)
    {
        try
        {
            await work;
        }
        catch (Exception e)
        {
            _log.Error("Demo server: {0} failed: {1}", what, e.ToString());
        }
    }

    public void OnOpen(Session session)
    {
        var player = new Player(session, RemoteAddress(session), _clock());
        session.UserData = player;
        _players.Opened(player);
        _log.Info("Demo server: {0} opened from {1}", session.Name, RemoteEndPoint(session));
        session.Push(new Push { Notice = new Notice { Kind = Notice.Types.Kind.Welcome, Text = WelcomeText } }.Bytes(), null);
    }

    public void OnClose(Session session, SessionCloseReason reason)
    {
        if (session.UserData is Player player)
        {
            player.Closed = true;
            if (player.Account is { } account && _players.OnlineAs(account.Id) == player)
            {
                Unattended(IgnoreChips(_tables.LeaveAsync(account.Id)), $"{session.Name} leaving its table");
                _tables.LoginEnded(account.Id);
            }
            _players.Forget(player);
        }
        _log.Info("Demo server: {0} closed by {1}", session.Name, reason.ToString());
    }

    public void OnPush(Session session, byte[] data) =>
        _log.Debug("Demo server: {0} pushed {1} bytes; this protocol has no client pushes", session.Name, data.Length);

    public void OnError(string msg) => _log.Error("Demo server: {0}", msg);

    /// <summary>
    /// Loop thread, about once a second: closes the connections that did not log in in time and
    /// the logged-in ones that went silent (as <see cref="SessionCloseReason.ClosedByRemotePeer"/>,
    /// like a client's keep-alive dead line) and forgets the addresses whose budgets have grown back.
    /// </summary>
    public void Sweep()
    {
        var now = _clock();
        List<Player>? late = null;
        foreach (var player in _players.NotLoggedIn)
            if (_options.LoginTimeout > 0 && now - player.OpenedAt > _options.LoginTimeout)
                (late ??= new List<Player>()).Add(player);
        if (late is not null)
        {
            foreach (var player in late)
            {
                _players.Forget(player);
                player.Session.Close(SessionCloseReason.ClosedByRemotePeer);
            }
            _log.Info("Demo server: closed {0} connections that did not log in within {1} ms", late.Count, _options.LoginTimeout);
        }
        CloseSilent();
        _loginFailures.ForgetRested(now);
        _newAccounts.ForgetRested(now);
        _tableMoves.ForgetRested(now);
        _tables.ForgetRested();
    }

    /// <summary>
    /// A client pings only when it hears nothing, and a table pushes all the time, so a player who
    /// only watches sends nothing: it is pinged at half the idle time-out, and only one that does
    /// not answer reaches it.
    /// </summary>
    private void CloseSilent()
    {
        if (_options.IdleTimeout == 0) return;
        List<Player>? silent = null;
        foreach (var player in _players.Online)
        {
            var session = player.Session;
            if (session.IsClosed) continue;
            var quiet = session.ElapsedSinceLastResponse;
            if (quiet > _options.IdleTimeout) (silent ??= new List<Player>()).Add(player);
            else if (quiet > _options.IdleTimeout / 2 && session.KeepAliveCounter == 0) session.Ping(null);
        }
        if (silent is null) return;
        foreach (var player in silent) player.Session.Close(SessionCloseReason.ClosedByRemotePeer);
        _log.Info("Demo server: closed {0} logged-in connections that sent nothing for {1} ms", silent.Count, _options.IdleTimeout);
    }

    public void OnRequest(Session session, byte[] data, Action<Result> cb)
    {
        if (session.UserData is not Player player)
        {
            cb(Replies.Fail(Error.HandlerFailed, "The connection is not ready."));
            return;
        }
        // Its failed login is waiting out its delay, after which it closes: nothing more is answered.
        if (player.Refused || player.Closed) return;
        if (player.Busy)
        {
            player.Waiting.Enqueue(() => OnRequest(session, data, cb));
            return;
        }

        if (RequestShape.Refusal(data) is { } refusal)
        {
            _log.Warn("Demo server: {0} sent a request that was refused unread ({1} bytes): {2}", session.Name, data.Length, refusal);
            cb(Replies.Fail(Error.Malformed, refusal));
            return;
        }
        Request request;
        try
        {
            request = Request.Parser.ParseFrom(data);
        }
        catch (InvalidProtocolBufferException e)
        {
            _log.Warn("Demo server: {0} sent a malformed request ({1} bytes): {2}", session.Name, data.Length, e.Message);
            cb(Replies.Fail(Error.Malformed, "The payload is not a Request message."));
            return;
        }

        var answered = Answer(player, request, cb);
        if (answered.IsCompleted)
        {
            answered.GetAwaiter().GetResult();
            return;
        }
        player.Busy = true;
        _ = Resume(player, answered);
    }

    /// <summary>A request that waits for the store was answered: the connection's requests that came meanwhile are taken in turn.</summary>
    private async Task Resume(Player player, Task answered)
    {
        try
        {
            await answered;
        }
        catch (Exception e)
        {
            _log.Error("Demo server: {0}: a request failed: {1}", player.Session.Name, e.ToString());
        }
        player.Busy = false;
        while (!player.Busy && player.Waiting.TryDequeue(out var next)) next();
    }

    private async Task Answer(Player player, Request request, Action<Result> cb)
    {
        try
        {
            await Handle(player, request, cb);
        }
        catch (StorageUnavailableException e)
        {
            // The store has logged the cause (once per run of failures).
            cb(Replies.Fail(Error.StorageUnavailable, e.Message));
        }
        catch (Exception e)
        {
            // Told, not left waiting: a player whose request failed can try again.
            _log.Error("Demo server: {0}: a request failed: {1}", player.Session.Name, e.ToString());
            cb(Replies.Fail(Error.HandlerFailed, "The server failed while handling the request; try again."));
        }
    }

    private static async ValueTask IgnoreChips(ValueTask<long?> leaving) => await leaving;

    private Task Handle(Player player, Request request, Action<Result> cb)
    {
        if (request.BodyCase == Request.BodyOneofCase.Login) return Login(player, request.Login, cb);
        var responded = Respond(player, request, cb);
        return responded.IsCompletedSuccessfully ? Task.CompletedTask : responded.AsTask();
    }

    private async ValueTask Respond(Player player, Request request, Action<Result> cb)
    {
        if (request.BodyCase == Request.BodyOneofCase.None)
        {
            cb(Replies.Fail(Error.UnknownRequest, "The request has no body this server knows."));
            return;
        }
        if (player.Account is null)
        {
            cb(Replies.Fail(Error.NotLoggedIn, "Log in first."));
            return;
        }

        switch (request.BodyCase)
        {
            case Request.BodyOneofCase.Profile:
                cb(Replies.Ok(new Reply { Profile = await ProfileOf(player) }));
                break;
            case Request.BodyOneofCase.GameList:
                cb(Replies.Ok(new Reply { GameList = await GameList() }));
                break;
            case Request.BodyOneofCase.EnterTable:
                cb(await EnterTable(player, request.EnterTable.GameId));
                break;
            case Request.BodyOneofCase.LeaveTable:
                cb(await LeaveTable(player));
                break;
            case Request.BodyOneofCase.Fire:
                cb(Answer(await _tables.FireAsync(player.Id, request.Fire.Angle, request.Fire.Cost)));
                break;
            case Request.BodyOneofCase.Hit:
                cb(Replies.Fail(Error.UnknownRequest, "The server decides every hit; a client does not report them."));
                break;
            case Request.BodyOneofCase.Aim:
                cb(Answer(await _tables.AimAsync(player.Id, request.Aim.Angle, request.Aim.Cost)));
                break;
            default:
                cb(Replies.Fail(Error.UnknownRequest, "The request has no body this server knows."));
                break;
        }
    }

    /// <summary>Logs the connection in; after each wait for the store, a connection that closed meanwhile is left alone.</summary>
    private async Task Login(Player player, LoginRequest login, Action<Result> cb)
    {
        var deviceId = login.DeviceId;
        var nickname = login.Nickname.Trim();
        if (deviceId.Length is 0 or > MaxDeviceIdLength || deviceId.Any(char.IsControl))
        {
            cb(Replies.Fail(Error.BadLogin, $"The device id must be 1 to {MaxDeviceIdLength} printable characters."));
            return;
        }
        if (nickname.Length > MaxNicknameLength || nickname.Any(char.IsControl))
        {
            cb(Replies.Fail(Error.BadLogin, $"The nickname must be at most {MaxNicknameLength} printable characters."));
            return;
        }
        if (player.Account is { } current && current.DeviceId != deviceId)
        {
            cb(Replies.Fail(Error.AlreadyLoggedIn, "This connection is logged in with another account."));
            return;
        }

        var account = await _accounts.FindByDeviceAsync(deviceId);
        if (player.Closed) return;
        string? newToken = null;
        if (account is null)
        {
            if (!_newAccounts.TryTake(player.Address, _clock()))
            {
                _log.Warn("Demo server: {0} refused: too many new accounts from {1}", player.Session.Name, player.Address);
                Refuse(player, Replies.Fail(Error.BadLogin, "Too many new accounts from this address; try again later."), cb);
                return;
            }
            newToken = LoginToken.New();
            account = await _accounts.CreateAsync(deviceId, nickname, LoginToken.Hash(newToken), _options.StartChips);
            if (player.Closed) return;
            _log.Info("Demo server: {0} created player {1}", player.Session.Name, account.Id);
        }
        else
        {
            // The token is always checked, even from an address past its budget: the rightful owner
            // gets in whatever others try, and a guess at 256 random bits teaches nothing.
            if (!LoginToken.Matches(login.Token, account.TokenHash))
            {
                _log.Warn("Demo server: {0} refused: wrong token for player {1}", player.Session.Name, account.Id);
                Refuse(player, Replies.Fail(Error.BadToken, "This device id has an account; its token is missing or wrong."), cb);
                return;
            }
            if (nickname.Length > 0) account = account with { Nickname = nickname };
            try
            {
                await _accounts.RecordLoginAsync(account.Id, account.Nickname);
            }
            catch (StorageUnavailableException)
            {
                // Only the login's stamp and the nickname given with it are lost; the chips were read.
            }
            if (player.Closed) return;
            _log.Info("Demo server: {0} logged in as player {1}", player.Session.Name, account.Id);
        }

        var chips = account.Chips;
        var replaced = false;
        if (_players.OnlineAs(account.Id) is { } previous && previous != player)
        {
            await Replace(previous);
            replaced = true;
            if (player.Closed) return;
        }
        replaced |= await _tables.ClaimLoginAsync(account.Id);
        if (player.Closed)
        {
            _tables.LoginEnded(account.Id);
            return;
        }
        if (replaced)
        {
            // Leaving its table settled the old connection's bullets: the chips are read again after.
            chips = (await _accounts.FindAsync(account.Id))?.Chips ?? chips;
            if (player.Closed)
            {
                _tables.LoginEnded(account.Id);
                return;
            }
        }
        _players.LoggedIn(player, account.Id);
        Trust(player.Session);
        player.Account = account;
        player.Chips = chips;

        cb(Replies.Ok(new Reply
        {
            Login = new LoginReply { Profile = await ProfileOf(player), Created = newToken is not null, Token = newToken ?? string.Empty },
        }));
    }

    /// <summary>
    /// Answers a refused login. The connection's last allowed failure is answered and then closed
    /// (<see cref="SessionCloseReason.Stop"/>: this side ends it); a failure past its address's
    /// budget waits <see cref="DemoServerOptions.LoginFailureDelay"/> for its answer, then closes too.
    /// </summary>
    private void Refuse(Player player, Result refusal, Action<Result> cb)
    {
        player.LoginFailures++;
        var overAddress = !_loginFailures.TryTake(player.Address, _clock());
        if (!overAddress && player.LoginFailures < _options.LoginFailuresPerConnection)
        {
            cb(refusal);
            return;
        }

        var session = player.Session;
        var closing = new Result(refusal.Err, refusal.Data, _ => session.Close(SessionCloseReason.Stop));
        if (!overAddress)
        {
            cb(closing);
            return;
        }
        player.Refused = true;
        TimerWrapper.Create(() => cb(closing), _options.LoginFailureDelay).Start();
    }

    /// <summary>The account logged in at another gateway: its connection here, if any, is told and closed once it left its table.</summary>
    public async Task ReplaceElsewhere(long accountId)
    {
        if (_players.OnlineAs(accountId) is not { } previous) return;
        _players.Forget(previous);
        await Replace(previous);
    }

    /// <summary>The account logged in on another connection: the old one is told and closed.</summary>
    private async ValueTask Replace(Player previous)
    {
        if (previous.Account is { } account) previous.Chips = await _tables.LeaveAsync(account.Id) ?? previous.Chips;
        previous.Account = null;
        var session = previous.Session;
        var notice = new Push { Notice = new Notice { Kind = Notice.Types.Kind.Replaced, Text = "Your account logged in on another connection." } };
        session.Push(notice.Bytes(), _ => session.Close(SessionCloseReason.Replaced));
    }

    /// <summary>
    /// Sits the player down. Each sitting down at a table (not staying at the one it is at) takes one
    /// of the account's table moves; leaving is always allowed, and needs a sitting down before it.
    /// </summary>
    private async ValueTask<Result> EnterTable(Player player, int gameId)
    {
        if (_tables.GameOf(player.Id) != gameId && GameCatalog.Games.Any(g => g.Id == gameId) && !_tableMoves.TryTake(player.Id, _clock()))
            return Replies.Fail(Error.TooFast, "Changing tables faster than this server allows; wait a moment.");
        return Answer(await _tables.EnterAsync(player.Id, player.Nickname, player.Chips, gameId));
    }

    private async ValueTask<Result> LeaveTable(Player player)
    {
        if (await _tables.LeaveAsync(player.Id) is not { } chips)
            return Replies.Fail(Error.NotAtTable, "You are not at a table.");
        player.Chips = chips;
        return Replies.Ok(new Reply { LeaveTable = new LeaveTableReply { Chips = player.Chips } });
    }

    private static Result Answer(TableAnswer answer) =>
        answer.Ok ? Replies.Ok(answer.Reply!) : Replies.Fail(answer.Error, answer.Message);

    private async ValueTask<Profile> ProfileOf(Player player) =>
        new() { PlayerId = player.Id, Nickname = player.Nickname, Chips = await _tables.ChipsOfAsync(player.Id) ?? player.Chips };

    private async ValueTask<GameList> GameList()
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
                Players = await _tables.PlayersOfAsync(game.Id),
            });
        }
        return list;
    }

    /// <summary>The peer's address, an IPv4 one in its plain form; <see cref="IPAddress.None"/> when unknown.</summary>
    private static IPAddress RemoteAddress(Session session)
    {
        try
        {
            if (session.UnderlineSocket?.RemoteEndPoint is IPEndPoint endPoint)
                return endPoint.Address.IsIPv4MappedToIPv6 ? endPoint.Address.MapToIPv4() : endPoint.Address;
        }
        catch (Exception)
        {
        }
        return IPAddress.None;
    }

    private static string RemoteEndPoint(Session session)
    {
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
