using ioframework;
using Npgsql;
using Pivra.Server.Core;

namespace Pivra.Server.Store;

/// <summary>
/// Accounts, shots and the house's take per table in PostgreSQL, shared by every host of a cluster.
/// Each bet and each payout is one statement, so one transaction: the account's chips, the shot's
/// row and its table's take change together or not at all, and the call returns once PostgreSQL has
/// committed it (synchronous commit). The (table, bullet) pair keys a shot: a stake or a payout
/// tried again (after a time-out, or by a table started again elsewhere) finds its row and changes
/// nothing twice. A call the database cannot take (unreachable, failing) changes nothing and fails
/// with <see cref="StorageUnavailableException"/>; the first of a run of such failures is logged,
/// and the first success after it. The connection string (with its password or password file) is
/// never logged.
/// </summary>
internal sealed class PostgresStore : IChipStore, IAccountStore, IAsyncDisposable
{
    private readonly NpgsqlDataSource _source;
    private readonly ILog? _log;
    private int _failing;

    private PostgresStore(NpgsqlDataSource source, ILog? log)
    {
        _source = source;
        _log = log;
    }

    /// <summary>Connects and brings the schema up to date.</summary>
    public static async Task<PostgresStore> OpenAsync(string connectionString, ILog? log = null)
    {
        var source = NpgsqlDataSource.Create(connectionString);
        try
        {
            await PostgresSchema.MigrateAsync(source);
        }
        catch
        {
            await source.DisposeAsync();
            throw;
        }
        return new PostgresStore(source, log);
    }

    public ValueTask<Account?> FindByDeviceAsync(string deviceId) => Guarded(async () =>
    {
        await using var command = _source.CreateCommand("SELECT id, device_id, nickname, token_hash, chips FROM accounts WHERE device_id = $1;");
        command.Parameters.Add(new NpgsqlParameter { Value = deviceId });
        return await ReadAccount(command);
    });

    public ValueTask<Account?> FindAsync(long id) => Guarded(async () =>
    {
        await using var command = _source.CreateCommand("SELECT id, device_id, nickname, token_hash, chips FROM accounts WHERE id = $1;");
        command.Parameters.Add(new NpgsqlParameter { Value = id });
        return await ReadAccount(command);
    });

    /// <summary>Creates the account of a device; an empty nickname becomes "Guest" and the new id.</summary>
    public ValueTask<Account> CreateAsync(string deviceId, string nickname, byte[] tokenHash, long chips) => Guarded(async () =>
    {
        await using var command = _source.CreateCommand("""
            WITH made AS (SELECT nextval(pg_get_serial_sequence('accounts', 'id')) AS id)
            INSERT INTO accounts (id, device_id, nickname, token_hash, chips)
            SELECT id, $1, CASE WHEN $2 = '' THEN 'Guest' || id ELSE $2 END, $3, $4 FROM made
            RETURNING id, nickname;
            """);
        command.Parameters.Add(new NpgsqlParameter { Value = deviceId });
        command.Parameters.Add(new NpgsqlParameter { Value = nickname });
        command.Parameters.Add(new NpgsqlParameter { Value = tokenHash });
        command.Parameters.Add(new NpgsqlParameter { Value = chips });
        await using var reader = await command.ExecuteReaderAsync();
        await reader.ReadAsync();
        return new Account(reader.GetInt64(0), deviceId, reader.GetString(1), tokenHash, chips);
    });

    public async ValueTask RecordLoginAsync(long id, string nickname) => await Guarded(async () =>
    {
        await using var command = _source.CreateCommand("UPDATE accounts SET nickname = $2, last_login = now() WHERE id = $1;");
        command.Parameters.Add(new NpgsqlParameter { Value = id });
        command.Parameters.Add(new NpgsqlParameter { Value = nickname });
        return await command.ExecuteNonQueryAsync();
    });

    /// <summary>
    /// Debits the bet, records the shot and adds to its table's take, in one statement. A shot
    /// already recorded is not debited again: its player's chips now (read afresh, after the try
    /// that staked it) are the answer. Two tries of
    /// one shot at the same moment cannot both debit: the second one's row breaks the shot's key,
    /// which undoes all of that statement, and is answered like a repeat.
    /// </summary>
    public ValueTask<long?> StakeAsync(long tableId, long bulletId, long playerId, long cost)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(cost);
        return Guarded(async () =>
        {
            try
            {
                await using var command = _source.CreateCommand("""
                    WITH debit AS (
                        UPDATE accounts SET chips = chips - $4
                        WHERE id = $3 AND chips >= $4
                          AND NOT EXISTS (SELECT 1 FROM shots WHERE table_id = $1 AND bullet_id = $2)
                        RETURNING chips),
                    shot AS (
                        INSERT INTO shots (table_id, bullet_id, account_id, cost) SELECT $1, $2, $3, $4 FROM debit),
                    take AS (
                        INSERT INTO house_take (table_id, take) SELECT $1, $4 FROM debit
                        ON CONFLICT (table_id) DO UPDATE SET take = house_take.take + excluded.take)
                    SELECT (SELECT chips FROM debit), EXISTS (SELECT 1 FROM shots WHERE table_id = $1 AND bullet_id = $2);
                    """);
                AddShot(command, tableId, bulletId, playerId, cost);
                long? left;
                bool staked;
                await using (var reader = await command.ExecuteReaderAsync())
                {
                    await reader.ReadAsync();
                    (left, staked) = (reader.IsDBNull(0) ? null : reader.GetInt64(0), reader.GetBoolean(1));
                }
                return left ?? (staked ? await ChipsOf(playerId) : null);
            }
            catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UniqueViolation)
            {
                return await ChipsOf(playerId);
            }
        });
    }

    /// <summary>
    /// Marks the shot paid, credits its player and takes the payout from its table's take, in one
    /// statement. The mark comes first and the credit only follows it, so a shot already paid (or
    /// being paid by another try, whose row lock this one waits for) is never credited again; its
    /// player's chips now (read afresh, after the try that paid it) are the answer. A shot this store never staked pays nothing.
    /// </summary>
    public ValueTask<long> PayAsync(long tableId, long bulletId, long playerId, long reward)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(reward);
        return Guarded(async () =>
        {
            await using var command = _source.CreateCommand("""
                WITH mark AS (
                    UPDATE shots SET paid = $4
                    WHERE table_id = $1 AND bullet_id = $2 AND account_id = $3 AND paid IS NULL
                    RETURNING 1),
                credit AS (
                    UPDATE accounts SET chips = chips + $4 WHERE id = $3 AND EXISTS (SELECT 1 FROM mark)
                    RETURNING chips),
                take AS (
                    INSERT INTO house_take (table_id, take) SELECT $1, -$4 FROM credit
                    ON CONFLICT (table_id) DO UPDATE SET take = house_take.take + excluded.take)
                SELECT chips FROM credit;
                """);
            AddShot(command, tableId, bulletId, playerId, reward);
            return await command.ExecuteScalarAsync() as long?
                ?? await ChipsOf(playerId)
                ?? throw new InvalidOperationException($"There is no account {playerId} to pay.");
        });
    }

    /// <summary>
    /// A table starts (again): every shot of it still unpaid, whose bullet flew at a table that
    /// ended without settling it, gets its stake back, and the table begins a new life, in one
    /// statement. Its epoch (made <paramref name="now"/> at its first start), the number of this
    /// life (its first is 1), and the chips refunded.
    /// </summary>
    public ValueTask<(long Epoch, long Life, long Refunded)> ReopenTableAsync(long tableId, long now) => Guarded(async () =>
    {
        await using var command = _source.CreateCommand("""
            WITH known AS (
                INSERT INTO tables (table_id, epoch, lives) VALUES ($1, $2, 1)
                ON CONFLICT (table_id) DO UPDATE SET lives = tables.lives + 1
                RETURNING epoch, lives),
            open AS (
                UPDATE shots SET paid = cost WHERE table_id = $1 AND paid IS NULL
                RETURNING account_id, cost),
            owed AS (SELECT account_id, SUM(cost) AS amount FROM open GROUP BY account_id),
            credit AS (
                UPDATE accounts SET chips = chips + owed.amount FROM owed WHERE accounts.id = owed.account_id
                RETURNING owed.amount),
            take AS (
                INSERT INTO house_take (table_id, take) SELECT $1, -SUM(amount) FROM credit HAVING COUNT(*) > 0
                ON CONFLICT (table_id) DO UPDATE SET take = house_take.take + excluded.take)
            SELECT (SELECT epoch FROM known), (SELECT lives FROM known),
                   (SELECT COALESCE(SUM(amount), 0)::bigint FROM credit);
            """);
        command.Parameters.Add(new NpgsqlParameter { Value = tableId });
        command.Parameters.Add(new NpgsqlParameter { Value = now });
        await using var reader = await command.ExecuteReaderAsync();
        await reader.ReadAsync();
        return (reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2));
    });

    /// <summary>The account sits at that seat of the table now (and at no other table).</summary>
    public async ValueTask SeatAsync(long accountId, long tableId, int seat) => await Guarded(async () =>
    {
        await using var command = _source.CreateCommand("INSERT INTO seats (account_id, table_id, seat) VALUES ($1, $2, $3) ON CONFLICT (account_id) DO UPDATE SET table_id = excluded.table_id, seat = excluded.seat;");
        command.Parameters.Add(new NpgsqlParameter { Value = accountId });
        command.Parameters.Add(new NpgsqlParameter { Value = tableId });
        command.Parameters.Add(new NpgsqlParameter { Value = seat });
        return await command.ExecuteNonQueryAsync();
    });

    /// <summary>The account left the table; a seat it took at another table since is left alone.</summary>
    public async ValueTask UnseatAsync(long accountId, long tableId) => await Guarded(async () =>
    {
        await using var command = _source.CreateCommand("DELETE FROM seats WHERE account_id = $1 AND table_id = $2;");
        command.Parameters.Add(new NpgsqlParameter { Value = accountId });
        command.Parameters.Add(new NpgsqlParameter { Value = tableId });
        return await command.ExecuteNonQueryAsync();
    });

    /// <summary>The table and seat the account sits at; null when none.</summary>
    public ValueTask<(long Table, int Seat)?> SeatOfAsync(long accountId) => Guarded(async () =>
    {
        await using var command = _source.CreateCommand("SELECT table_id, seat FROM seats WHERE account_id = $1;");
        command.Parameters.Add(new NpgsqlParameter { Value = accountId });
        await using var reader = await command.ExecuteReaderAsync();
        return await reader.ReadAsync() ? (reader.GetInt64(0), reader.GetInt32(1)) : ((long, int)?)null;
    });

    /// <summary>All chips on accounts, the house's take, and the number of accounts.</summary>
    public ValueTask<(long Chips, long HouseTake, long Accounts)> TotalsAsync() => Guarded(async () =>
    {
        await using var command = _source.CreateCommand("SELECT (SELECT COALESCE(SUM(chips), 0)::bigint FROM accounts), (SELECT take FROM house), (SELECT COUNT(*) FROM accounts);");
        await using var reader = await command.ExecuteReaderAsync();
        await reader.ReadAsync();
        return (reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2));
    });

    /// <summary>In a statement of its own, so it sees what other tries committed while the one before waited for them.</summary>
    private async Task<long?> ChipsOf(long playerId)
    {
        await using var command = _source.CreateCommand("SELECT chips FROM accounts WHERE id = $1;");
        command.Parameters.Add(new NpgsqlParameter { Value = playerId });
        return (long?)await command.ExecuteScalarAsync();
    }

    private static void AddShot(NpgsqlCommand command, long tableId, long bulletId, long playerId, long amount)
    {
        command.Parameters.Add(new NpgsqlParameter { Value = tableId });
        command.Parameters.Add(new NpgsqlParameter { Value = bulletId });
        command.Parameters.Add(new NpgsqlParameter { Value = playerId });
        command.Parameters.Add(new NpgsqlParameter { Value = amount });
    }

    private static async Task<Account?> ReadAccount(NpgsqlCommand command)
    {
        await using var reader = await command.ExecuteReaderAsync();
        if (!await reader.ReadAsync()) return null;
        return new Account(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), (byte[])reader.GetValue(3), reader.GetInt64(4));
    }

    /// <summary>
    /// One read or change. A failure of the connection or the server (not of the statement, which
    /// is a fault in this code and stays one) becomes <see cref="StorageUnavailableException"/>,
    /// logged at the first of a run; the first call that works again ends the run.
    /// </summary>
    private async ValueTask<T> Guarded<T>(Func<Task<T>> work)
    {
        T result;
        try
        {
            result = await work();
        }
        catch (Exception e) when (IsStorageFault(e))
        {
            if (Interlocked.Exchange(ref _failing, 1) == 0)
                _log?.Error("Cluster: cannot reach the accounts in PostgreSQL: {0} Until it works again, chip changes and new accounts are refused (told once per run of failures)", e.Message);
            throw new StorageUnavailableException(e);
        }
        if (Interlocked.Exchange(ref _failing, 0) == 1) _log?.Info("Cluster: the accounts in PostgreSQL are reached again");
        return result;
    }

    /// <summary>The server or the way to it failed: the connection, a time-out, a server shutting down or out of room; not a statement this code got wrong.</summary>
    private static bool IsStorageFault(Exception e) => e switch
    {
        PostgresException p => p.SqlState.StartsWith("08", StringComparison.Ordinal) // connection
            || p.SqlState.StartsWith("53", StringComparison.Ordinal) // insufficient resources
            || p.SqlState.StartsWith("57", StringComparison.Ordinal) // operator intervention (shutdown)
            || p.SqlState.StartsWith("58", StringComparison.Ordinal) // system error
            || p.SqlState == PostgresErrorCodes.SerializationFailure || p.SqlState == PostgresErrorCodes.DeadlockDetected,
        NpgsqlException => true,
        TimeoutException => true,
        System.Net.Sockets.SocketException => true,
        IOException => true,
        _ => false,
    };

    public ValueTask DisposeAsync() => _source.DisposeAsync();
}
