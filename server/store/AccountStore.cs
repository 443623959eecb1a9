using Microsoft.Data.Sqlite;
using ioframework;
using Pivra.Server.Core;

namespace Pivra.Server.Store;

/// <summary>
/// Player accounts and their chips in an SQLite file, written through at every change: a change
/// has reached the disk (fsync) when its call returns, so neither a crash nor a power loss loses
/// it. Bets and rewards move chips between an account and its table's share of the house's take in
/// one transaction, so the sum of all chips and the take only changes when an account is created.
/// The take is summed over the tables when it is read (the view <c>house</c>). A call the file
/// cannot take (disk full, failing) changes nothing and throws <see cref="StorageUnavailableException"/>;
/// the first of a run of such failures is logged, and the first success after it.
/// Safe to call from any thread (one connection, used under a lock).
/// </summary>
internal sealed class AccountStore : IDisposable, IChipStore, IAccountStore
{
    public const string FileName = "accounts.db";

    /// <summary>
    /// Pages in the write-ahead log after which a commit copies them into the database, and the size
    /// the log is cut back to then: the log stays near 512 KiB instead of SQLite's 4 MiB, so play
    /// alone cannot fill a small volume, and its space is reused rather than asked for again.
    /// </summary>
    private const int CheckpointPages = 128;
    private const long LogSizeLimit = CheckpointPages * 4096L;

    private readonly object _lock = new();
    private readonly SqliteConnection _connection;
    private readonly string _dataSource;
    private readonly ILog? _log;
    private bool _failing;
    private bool _disposed;
    private SqliteCommand? _stakeChips;
    private SqliteCommand? _payChips;
    private SqliteCommand? _takeChips;

    /// <param name="log">where a run of storage failures is told (once), and its end.</param>
    public AccountStore(string folder, ILog? log = null) : this(Path.Combine(CreatedFolder(folder), FileName), SqliteOpenMode.ReadWriteCreate, log)
    {
    }

    /// <summary>A store whose database lives in memory and ends with it: the same tables and transactions, nothing kept.</summary>
    public static AccountStore InMemory() => new(":memory:", SqliteOpenMode.Memory, null);

    private static string CreatedFolder(string folder)
    {
        Directory.CreateDirectory(folder);
        return folder;
    }

    private AccountStore(string dataSource, SqliteOpenMode mode, ILog? log)
    {
        _dataSource = dataSource;
        _log = log;
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = dataSource,
            Mode = mode,
            // The file is released at Dispose, so a server restarted on the same folder (or a test
            // deleting it) finds it free.
            Pooling = false,
        };
        _connection = new SqliteConnection(builder.ToString());
        _connection.Open();
        Execute("PRAGMA journal_mode = WAL;");
        Execute("PRAGMA synchronous = FULL;");
        Execute($"PRAGMA wal_autocheckpoint = {CheckpointPages};");
        Execute($"PRAGMA journal_size_limit = {LogSizeLimit};");
        Execute("""
            CREATE TABLE IF NOT EXISTS accounts (
                id          INTEGER PRIMARY KEY AUTOINCREMENT,
                device_id   TEXT    NOT NULL UNIQUE,
                nickname    TEXT    NOT NULL,
                token_hash  BLOB    NOT NULL,
                chips       INTEGER NOT NULL,
                created_at  TEXT    NOT NULL,
                last_login  TEXT    NOT NULL
            );
            -- The house's take, one row per table, so that tables taking bets at once do not all
            -- change one row. Table 0 holds what the house took before the take was kept per table.
            CREATE TABLE IF NOT EXISTS house_take (
                table_id  INTEGER PRIMARY KEY,
                take      INTEGER NOT NULL
            );
            """);
        MoveSingleHouseRow();
        Execute("CREATE VIEW IF NOT EXISTS house (id, take) AS SELECT 1, COALESCE(SUM(take), 0) FROM house_take;");
    }

    /// <summary>
    /// A file from before the take was kept per table has one <c>house</c> row, kept up by a
    /// trigger on every change of chips: its take becomes table 0's, and the row and the trigger go
    /// (the view of the same name sums the tables), all in one transaction.
    /// </summary>
    private void MoveSingleHouseRow()
    {
        using (var probe = Command("SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'house';"))
            if ((long)probe.ExecuteScalar()! == 0) return;
        using var transaction = _connection.BeginTransaction();
        using var move = Command("""
            INSERT INTO house_take (table_id, take) SELECT 0, COALESCE(SUM(take), 0) FROM house WHERE true
                ON CONFLICT (table_id) DO UPDATE SET take = take + excluded.take;
            DROP TRIGGER IF EXISTS chips_from_house;
            DROP TABLE house;
            """);
        move.Transaction = transaction;
        move.ExecuteNonQuery();
        transaction.Commit();
    }

    public Account? FindByDevice(string deviceId)
    {
        lock (_lock) return Guarded(write: false, () =>
        {
            using var command = Command("SELECT id, device_id, nickname, token_hash, chips FROM accounts WHERE device_id = $device;");
            command.Parameters.AddWithValue("$device", deviceId);
            using var reader = command.ExecuteReader();
            return reader.Read() ? ReadAccount(reader) : null;
        });
    }

    public Account? Find(long id)
    {
        lock (_lock) return Guarded(write: false, () =>
        {
            using var command = Command("SELECT id, device_id, nickname, token_hash, chips FROM accounts WHERE id = $id;");
            command.Parameters.AddWithValue("$id", id);
            using var reader = command.ExecuteReader();
            return reader.Read() ? ReadAccount(reader) : null;
        });
    }

    /// <summary>Creates the account of a device; an empty nickname becomes "Guest" and the new id.</summary>
    public Account Create(string deviceId, string nickname, byte[] tokenHash, long chips)
    {
        lock (_lock) return Guarded(write: true, () =>
        {
            using var transaction = _connection.BeginTransaction();
            using var insert = Command("""
                INSERT INTO accounts (device_id, nickname, token_hash, chips, created_at, last_login)
                VALUES ($device, $nickname, $hash, $chips, $now, $now)
                RETURNING id;
                """);
            insert.Transaction = transaction;
            insert.Parameters.AddWithValue("$device", deviceId);
            insert.Parameters.AddWithValue("$nickname", nickname);
            insert.Parameters.AddWithValue("$hash", tokenHash);
            insert.Parameters.AddWithValue("$chips", chips);
            insert.Parameters.AddWithValue("$now", Now());
            var id = (long)insert.ExecuteScalar()!;

            if (nickname.Length == 0)
            {
                nickname = "Guest" + id;
                using var rename = Command("UPDATE accounts SET nickname = $nickname WHERE id = $id;");
                rename.Transaction = transaction;
                rename.Parameters.AddWithValue("$nickname", nickname);
                rename.Parameters.AddWithValue("$id", id);
                rename.ExecuteNonQuery();
            }
            transaction.Commit();
            return new Account(id, deviceId, nickname, tokenHash, chips);
        });
    }

    /// <summary>Records a login, and the nickname the player gave with it.</summary>
    public void RecordLogin(long id, string nickname)
    {
        lock (_lock) Guarded(write: true, () =>
        {
            using var command = Command("UPDATE accounts SET nickname = $nickname, last_login = $now WHERE id = $id;");
            command.Parameters.AddWithValue("$nickname", nickname);
            command.Parameters.AddWithValue("$now", Now());
            command.Parameters.AddWithValue("$id", id);
            return command.ExecuteNonQuery();
        });
    }

    /// <summary>Takes a bet from the account for the table's house take in one transaction; the chips left, or null (nothing changed) when it has fewer than <paramref name="cost"/>.</summary>
    public long? Stake(long tableId, long id, long cost)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(cost);
        lock (_lock)
        {
            _stakeChips ??= Prepared("UPDATE accounts SET chips = chips - $amount WHERE id = $id AND chips >= $amount RETURNING chips;");
            return Guarded(write: true, () => Move(_stakeChips, tableId, id, cost));
        }
    }

    /// <summary>Pays a reward from the table's house take to the account in one transaction; the account's chips after it.</summary>
    public long Pay(long tableId, long id, long reward)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(reward);
        lock (_lock)
        {
            _payChips ??= Prepared("UPDATE accounts SET chips = chips + $amount WHERE id = $id RETURNING chips;");
            return Guarded(write: true, () => Move(_payChips, tableId, id, -reward))
                ?? throw new InvalidOperationException($"There is no account {id} to pay.");
        }
    }

    // The file answers at once: each call is done when it returns. A bullet's calls come from the
    // one table that holds it, in this process, and are never repeated, so the bullet id is not kept.
    public ValueTask<long?> StakeAsync(long tableId, long bulletId, long playerId, long cost) => Done(() => Stake(tableId, playerId, cost));
    public ValueTask<long> PayAsync(long tableId, long bulletId, long playerId, long reward) => Done(() => Pay(tableId, playerId, reward));
    public ValueTask<Account?> FindByDeviceAsync(string deviceId) => Done(() => FindByDevice(deviceId));
    public ValueTask<Account?> FindAsync(long id) => Done(() => Find(id));
    public ValueTask<Account> CreateAsync(string deviceId, string nickname, byte[] tokenHash, long chips) => Done(() => Create(deviceId, nickname, tokenHash, chips));
    public ValueTask RecordLoginAsync(long id, string nickname)
    {
        try
        {
            RecordLogin(id, nickname);
            return ValueTask.CompletedTask;
        }
        catch (StorageUnavailableException e)
        {
            return ValueTask.FromException(e);
        }
    }

    private static ValueTask<T> Done<T>(Func<T> call)
    {
        try
        {
            return new ValueTask<T>(call());
        }
        catch (StorageUnavailableException e)
        {
            return ValueTask.FromException<T>(e);
        }
    }

    /// <summary>All chips on accounts, the house's take, and the number of accounts.</summary>
    public (long Chips, long HouseTake, long Accounts) Totals()
    {
        lock (_lock) return Guarded(write: false, () =>
        {
            using var command = Command("SELECT (SELECT COALESCE(SUM(chips), 0) FROM accounts), (SELECT take FROM house WHERE id = 1), (SELECT COUNT(*) FROM accounts);");
            using var reader = command.ExecuteReader();
            reader.Read();
            return (reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2));
        });
    }

    /// <summary>
    /// Under the lock: one read or change. A failure of the file or the disk becomes
    /// <see cref="StorageUnavailableException"/>, logged at the first of a run; the first write that
    /// works again ends the run.
    /// </summary>
    private T Guarded<T>(bool write, Func<T> work)
    {
        T result;
        try
        {
            result = work();
        }
        catch (SqliteException e) when (SqliteFaults.IsStorageFault(e))
        {
            if (!_failing)
            {
                _failing = true;
                _log?.Error("Demo server: cannot {0} the accounts in {1}: {2} Until it works again, logins of existing accounts go on without recording the login, and new accounts and chip changes are refused (told once per run of failures)",
                    write ? "write" : "read", _dataSource, e.Message);
            }
            throw new StorageUnavailableException(e);
        }
        if (write && _failing)
        {
            _failing = false;
            _log?.Info("Demo server: the accounts are written again in {0}", _dataSource);
        }
        return result;
    }

    /// <summary>
    /// Under the lock: <paramref name="change"/> moves <paramref name="toHouse"/>'s size of chips on
    /// the account, and the table's take moves the other way, in one transaction: both or neither.
    /// </summary>
    private long? Move(SqliteCommand change, long tableId, long id, long toHouse)
    {
        using var transaction = _connection.BeginTransaction();
        change.Transaction = transaction;
        change.Parameters["$id"].Value = id;
        change.Parameters["$amount"].Value = Math.Abs(toHouse);
        long? chips;
        using (var reader = change.ExecuteReader())
        {
            chips = reader.Read() ? reader.GetInt64(0) : null;
            // A kept command is not reset when its reader closes: it is stepped to its end here.
            while (reader.Read())
            {
            }
        }
        if (chips is null) return null;
        _takeChips ??= Prepared("INSERT INTO house_take (table_id, take) VALUES ($table, $amount) ON CONFLICT (table_id) DO UPDATE SET take = take + excluded.take;");
        _takeChips.Transaction = transaction;
        _takeChips.Parameters["$table"].Value = tableId;
        _takeChips.Parameters["$amount"].Value = toHouse;
        _takeChips.ExecuteNonQuery();
        transaction.Commit();
        return chips;
    }

    /// <summary>A command kept for the store's life, with its parameters declared once.</summary>
    private SqliteCommand Prepared(string sql)
    {
        var command = Command(sql);
        if (sql.Contains("$id")) command.Parameters.Add("$id", SqliteType.Integer);
        if (sql.Contains("$table")) command.Parameters.Add("$table", SqliteType.Integer);
        command.Parameters.Add("$amount", SqliteType.Integer);
        command.Prepare();
        return command;
    }

    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed) return;
            _disposed = true;
            _stakeChips?.Dispose();
            _payChips?.Dispose();
            _takeChips?.Dispose();
            _connection.Dispose();
        }
    }

    private SqliteCommand Command(string sql)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    private void Execute(string sql)
    {
        using var command = Command(sql);
        command.ExecuteNonQuery();
    }

    private static Account ReadAccount(SqliteDataReader reader) => new(
        reader.GetInt64(0), reader.GetString(1), reader.GetString(2), (byte[])reader.GetValue(3), reader.GetInt64(4));

    private static string Now() => DateTime.UtcNow.ToString("O");
}
