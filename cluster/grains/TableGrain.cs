using Google.Protobuf;
using Orleans.Runtime;
using Pivra.Server.Core;
using Pivra.Server.Protocol;
using Pivra.Server.Store;

namespace Pivra.Cluster.Grains;

/// <summary>
/// One <see cref="FishTable"/> as a grain: its messages are the grain's calls, one at a time, and
/// its time passes on a grain timer of its own. When it starts (again, after its silo died) the
/// books give back the stakes of bullets it never settled and tell its epoch and the number of this
/// life, which numbers its bullets apart from any other life's (two lives may overlap for a moment
/// while the cluster settles who holds it). Who sits here is kept in the books too. Its pushes go to
/// each member's gateway; a member whose gateway's silo is declared dead leaves.
/// </summary>
internal sealed class TableGrain(PostgresStore store, ClusterSettings settings, IClusterMembershipService membership) : Grain, ITableGrain, ITableOutbox
{
    private const long LookEvery = 1000;
    private const int BulletIdBitsPerLife = 32;

    private readonly Dictionary<long, (IGatewayObserver Gateway, SiloAddress Silo)> _gateways = new();
    private FishTable _table = null!;
    private ILobbyGrain _lobby = null!;
    private long _lookedAt;
    private (int Persons, int Players) _told = (-1, -1);

    public override async Task OnActivateAsync(CancellationToken cancellationToken)
    {
        var id = this.GetPrimaryKeyLong();
        var gameId = (int)(id / LobbyGrain.TableIdsPerGame);
        var game = GameCatalog.Games.FirstOrDefault(g => g.Id == gameId)
            ?? throw new ArgumentException($"Table {id} belongs to no game.");
        var (epoch, life, _) = await store.ReopenTableAsync(id, WallClock.Now());
        var clock = new TableClock(WallClock.Now, epoch);
        _table = new FishTable(id, game, settings.Game.TableRules, clock, new Random(unchecked(settings.Game.Seed * 31 + (int)id)), store, this, lastBulletId: life << BulletIdBitsPerLife);
        _lobby = GrainFactory.GetGrain<ILobbyGrain>(gameId);
        var step = TimeSpan.FromMilliseconds(settings.TableStep);
        this.RegisterGrainTimer(Step, new GrainTimerCreationOptions(step, step) { KeepAlive = true });
    }

    public async Task<TableReply> Join(long accountId, string nickname, IGatewayObserver gateway, string gatewaySilo, int? seat, bool onlyThatSeat)
    {
        if (_table.SeatOf(accountId) is null)
        {
            if (onlyThatSeat && seat is { } wanted && (wanted < 0 || wanted >= _table.Game.Seats || _table.SeatAt(wanted).Member is not null))
                return Fail(Error.TableFull, "That seat is taken.");
            if (await store.FindAsync(accountId) is not { } account) return Fail(Error.NotLoggedIn, "There is no such account.");
            if (_table.PlayerCount == _table.Game.Seats && _table.Bots.FirstOrDefault() is { } bot) await LetGo([bot]);
            if (_table.Join(accountId, nickname, account.Chips, seat) is null)
            {
                Tell(force: true);
                return Fail(Error.TableFull, "Every seat of this table is taken.");
            }
            await SeatBots();
        }
        _gateways[accountId] = (gateway, SiloAddress.FromParsableString(gatewaySilo));
        await store.SeatAsync(accountId, _table.Id, _table.SeatOf(accountId)!.Value);
        Tell();
        return Ok(new Reply { EnterTable = _table.Describe(accountId) });
    }

    public async Task<long?> Leave(long accountId)
    {
        var chips = await _table.LeaveAsync(accountId);
        _gateways.Remove(accountId);
        await store.UnseatAsync(accountId, _table.Id);
        if (_table.PersonCount == 0) await LetGo(_table.Bots.ToList());
        Tell();
        return chips;
    }

    public async Task<TableReply> Fire(long accountId, float angle, long cost) => Of(await _table.FireAsync(accountId, angle, cost));

    public Task<TableReply> Aim(long accountId, float angle, long cost) => Task.FromResult(Of(_table.Aim(accountId, angle, cost)));

    public Task<long?> ChipsOf(long accountId) => Task.FromResult(_table.ChipsOf(accountId));

    public void Deliver(long memberId, byte[] push)
    {
        if (_gateways.TryGetValue(memberId, out var member)) member.Gateway.Deliver(memberId, push).Ignore();
    }

    /// <summary>Bots borrowed from the lobby fill the seats but one, so that a single person finds a lively table; each plays with its chips in the books.</summary>
    private async Task SeatBots()
    {
        var wanted = _table.Game.Seats - 1 - _table.PlayerCount;
        if (wanted <= 0 || settings.Game.Bots == 0) return;
        foreach (var id in await _lobby.LendBots(_table.Id, wanted))
        {
            var account = await store.FindAsync(id);
            if (account is null || _table.Join(new TableBot(id, account.Nickname, account.Chips, new Random(unchecked((int)id * 7919 + (int)_table.Id)))) is null)
                await _lobby.ReturnBots(_table.Id, [id]);
        }
    }

    private async Task LetGo(List<TableBot> bots)
    {
        foreach (var bot in bots) await _table.LeaveAsync(bot);
        if (bots.Count > 0) _lobby.ReturnBots(_table.Id, bots.Select(b => b.Id).ToArray()).Ignore();
    }

    private async Task Step()
    {
        await _table.AdvanceAsync();
        var now = Environment.TickCount64;
        if (now - _lookedAt < LookEvery) return;
        _lookedAt = now;
        var snapshot = membership.CurrentSnapshot;
        foreach (var (accountId, member) in _gateways.ToList())
            if (snapshot.GetSiloStatus(member.Silo) == SiloStatus.Dead) await Leave(accountId);
        Tell(force: _table.PersonCount > 0);
    }

    /// <summary>Tells the lobby how many sit here when that changed (or anyway, so that a lobby started again learns it).</summary>
    private void Tell(bool force = false)
    {
        var counts = (_table.PersonCount, _table.PlayerCount);
        if (!force && counts == _told) return;
        _told = counts;
        _lobby.Counted(_table.Id, counts.PersonCount, counts.PlayerCount).Ignore();
    }

    private static TableReply Of(TableAnswer answer) =>
        answer.Ok ? new TableReply(0, "", answer.Reply!.ToByteArray()) : new TableReply((int)answer.Error, answer.Message, null);

    private static TableReply Ok(Reply reply) => new(0, "", reply.ToByteArray());

    private static TableReply Fail(Error error, string message) => new((int)error, message, null);
}
