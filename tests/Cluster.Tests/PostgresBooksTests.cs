/*
 * Tests PostgresStore against a real database: stakes, payouts, refunds and the creation of the
 * schema. A shot is identified by its table and bullet id, and the tests repeat or race calls with
 * the same pair to show that the chips move once. Ledger is read before and after the moves, since
 * chips going between a player and the house must leave the total unchanged. The database is
 * shared by the class, so tests use their own accounts and table numbers.
 */
using Npgsql;
using Pivra.Server.Store;

namespace Pivra.Cluster.Tests;

/// <summary>The books in a real PostgreSQL: each shot staked and paid once, however often it is tried.</summary>
public sealed class PostgresBooksTests(Services services) : IClassFixture<Services>
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test, and the device names
    /// should go on counting.
    /// </summary>
    private static int s_devices;

    [Fact]
    public async Task A_stake_and_a_payout_tried_again_with_their_bullet_id_change_the_books_once()
    {
        await using var books = await PostgresStore.OpenAsync(services.Database);
        var player = await NewAccount(books, 1_000);
        // Read after the account is made, because its start chips raise the total.
        var before = await Ledger(books);

        Assert.Equal(990, await books.StakeAsync(7, 1, player, 10));
        Assert.Equal(990, await books.StakeAsync(7, 1, player, 10));
        Assert.Equal(1_030, await books.PayAsync(7, 1, player, 40));
        Assert.Equal(1_030, await books.PayAsync(7, 1, player, 40));
        // the same bullet id at another table is another shot
        Assert.Equal(1_020, await books.StakeAsync(8, 1, player, 10));
        // 5,000 is more than the 1,020 left, so the stake is refused with null and leaves no shot
        // for the next call to pay.
        Assert.Null(await books.StakeAsync(8, 2, player, 5_000));
        Assert.Equal(1_020, await books.PayAsync(8, 2, player, 5_000)); // never staked: nothing to pay

        Assert.Equal(1_020, (await books.FindAsync(player))!.Chips);
        // The player is 20 up (two stakes of 10, one payout of 40), so the house's take must be 20
        // down.
        Assert.Equal(before, await Ledger(books));
    }

    [Fact]
    public async Task Tries_of_one_shot_at_the_same_moment_debit_it_once_and_pay_it_once()
    {
        await using var books = await PostgresStore.OpenAsync(services.Database);
        var player = await NewAccount(books, 1_000);
        var before = await Ledger(books);

        // All sixteen calls must answer 900, so the ones that lose the race report the balance
        // after the single debit.
        var stakes = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => Task.Run(async () => await books.StakeAsync(9, 1, player, 100))));
        Assert.All(stakes, left => Assert.Equal(900, left));
        var payouts = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => Task.Run(async () => await books.PayAsync(9, 1, player, 300))));
        Assert.All(payouts, chips => Assert.Equal(1_200, chips));

        Assert.Equal(1_200, (await books.FindAsync(player))!.Chips);
        Assert.Equal(before, await Ledger(books));
    }

    [Fact]
    public async Task A_table_started_again_refunds_the_stakes_it_never_settled_once_and_keeps_its_epoch_in_a_new_life()
    {
        await using var books = await PostgresStore.OpenAsync(services.Database);
        var (a, b) = (await NewAccount(books, 1_000), await NewAccount(books, 1_000));
        const long table = 1_000_042;
        // The answer holds the epoch, the number of the table's life and the chips refunded; a
        // first opening takes now as its epoch.
        Assert.Equal((5_000L, 1L, 0L), await books.ReopenTableAsync(table, now: 5_000));
        var before = await Ledger(books);

        await books.StakeAsync(table, 1, a, 10);
        await books.StakeAsync(table, 2, b, 20);
        await books.StakeAsync(table, 3, a, 30);
        await books.PayAsync(table, 2, b, 80);

        // Bullets 1 and 3 were never paid, so 10 + 30 = 40 goes back; bullet 2 is settled and
        // stays out. The epoch remains 5,000 although now is 9,000.
        Assert.Equal((5_000L, 2L, 40L), await books.ReopenTableAsync(table, now: 9_000));
        Assert.Equal((5_000L, 3L, 0L), await books.ReopenTableAsync(table, now: 9_500));
        // Player a is back at 1,000, and b has 1,000 - 20 + 80 = 1,060.
        Assert.Equal((1_000L, 1_060L), ((await books.FindAsync(a))!.Chips, (await books.FindAsync(b))!.Chips));
        Assert.Equal(1_000, await books.PayAsync(table, 1, a, 500)); // refunded already: a late catch pays nothing
        Assert.Equal(before, await Ledger(books));
    }

    [Fact]
    public async Task Hosts_starting_at_once_bring_the_schema_up_to_date_once()
    {
        // A new, empty database is needed, as the shared one may already have its schema from
        // another test.
        var fresh = "pivra_" + Guid.NewGuid().ToString("N")[..12];
        await using (var admin = NpgsqlDataSource.Create(services.Database))
        await using (var create = admin.CreateCommand($"CREATE DATABASE {fresh};"))
            await create.ExecuteNonQueryAsync();
        var connection = new NpgsqlConnectionStringBuilder(services.Database) { Database = fresh }.ConnectionString;

        var opened = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => PostgresStore.OpenAsync(connection))));
        foreach (var store in opened) await store.DisposeAsync();

        await using var source = NpgsqlDataSource.Create(connection);
        await using var steps = source.CreateCommand("SELECT COUNT(*), COUNT(DISTINCT step) FROM schema_steps;");
        await using var reader = await steps.ExecuteReaderAsync();
        await reader.ReadAsync();
        // Two steps, each recorded once; a step run by two hosts would make the counts differ.
        // Adding a schema step changes the expected number.
        Assert.Equal((2L, 2L), (reader.GetInt64(0), reader.GetInt64(1)));
    }

    private static async Task<long> NewAccount(PostgresStore books, long chips) =>
        (await books.CreateAsync("books-" + Interlocked.Increment(ref s_devices) + "-" + Guid.NewGuid().ToString("N")[..6], "", [1], chips)).Id;

    /// <summary>Chips on accounts plus the house's take, less the start chips of every account.</summary>
    private static async Task<long> Ledger(PostgresStore books)
    {
        // The account count is dropped, so start chips stay in the sum and two readings compare
        // only if no account was made between them.
        var (chips, take, _) = await books.TotalsAsync();
        return chips + take;
    }
}
