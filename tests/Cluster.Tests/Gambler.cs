using Pivra.Server.Store;

namespace Pivra.Cluster.Tests;

/// <summary>A player of the tests: an account (device id and token) and its connection to one gateway at a time.</summary>
public sealed class Gambler(string deviceId) : IDisposable
{
    public const long StartChips = 10_000;

    private readonly List<Peer> _peers = new();
    private string _token = "";

    public string DeviceId { get; } = deviceId;
    public Peer? Peer { get; private set; }
    public TableInfo? Table { get; private set; }
    public long Id { get; private set; }

    /// <summary>Chips as the server last answered them.</summary>
    public long Chips { get; private set; }

    /// <summary>Connects to the gateway on <paramref name="port"/> and logs in (making the account the first time); an earlier connection is left as it is.</summary>
    public Gambler LogIn(int port)
    {
        var err = TryLogIn(port);
        Assert.True(err == Error.Ok, $"the login answered {err}");
        return this;
    }

    public Error TryLogIn(int port)
    {
        Peer = Peer.Connect(port);
        _peers.Add(Peer);
        var (err, reply) = Peer.Call(new Request { Login = new LoginRequest { DeviceId = DeviceId, Token = _token } });
        if (err != Error.Ok) return err;
        if (reply.Login.Created) _token = reply.Login.Token;
        (Id, Chips) = (reply.Login.Profile.PlayerId, reply.Login.Profile.Chips);
        return err;
    }

    public (Error Err, TableInfo? Table) TryEnter(int gameId = 1)
    {
        var (err, reply) = Peer!.Call(new Request { EnterTable = new EnterTableRequest { GameId = gameId } });
        if (err == Error.Ok) (Table, Chips) = (reply.EnterTable, reply.EnterTable.Chips);
        return (err, err == Error.Ok ? reply.EnterTable : null);
    }

    public TableInfo Enter(int gameId = 1)
    {
        var (err, table) = TryEnter(gameId);
        Assert.True(err == Error.Ok, $"entering answered {err}");
        return table!;
    }

    /// <summary>Fires the table's lowest bet straight in from the seat.</summary>
    public Error Fire()
    {
        var table = Table!;
        var (err, reply) = Peer!.Call(new Request { Fire = new FireRequest { Angle = table.Seats[table.Seat].Angle, Cost = table.Rules.BetLevels[0] } });
        if (err == Error.Ok) Chips = reply.Fire.Chips;
        return err;
    }

    /// <summary>Leaves the table; the chips it left with.</summary>
    public long Leave()
    {
        var reply = Peer!.Ok(new Request { LeaveTable = new LeaveTableRequest() });
        Chips = reply.LeaveTable.Chips;
        Table = null;
        return Chips;
    }

    public void Dispose()
    {
        foreach (var peer in _peers) peer.Dispose();
    }

    /// <summary>Chips on every account plus the house's take, less the start chips of every account: 0 while the books are conserved.</summary>
    public static async Task<long> Imbalance(Services services)
    {
        await using var books = await PostgresStore.OpenAsync(services.Database);
        var (chips, take, accounts) = await books.TotalsAsync();
        return chips + take - accounts * StartChips;
    }

    public static async Task<long> StoredChips(Services services, long id)
    {
        await using var books = await PostgresStore.OpenAsync(services.Database);
        return (await books.FindAsync(id))!.Chips;
    }
}
