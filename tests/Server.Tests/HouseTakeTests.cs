/*
 * Runs an AccountStore over a SQLite file in a folder of its own and checks that stakes and
 * payouts only move chips between the accounts and the house. The first test starts from an empty
 * folder; the second writes a file in the single-row layout by hand and lets the store open it.
 * Both reopen the store to show that the totals live in the file, and TakePerTable reads the rows
 * past the store through its own connection.
 */
using Microsoft.Data.Sqlite;

namespace Pivra.Server.Tests;

/// <summary>The house's take is kept per table and summed when read; files from before keep their take.</summary>
public class HouseTakeTests
{
    [Fact]
    public void Bets_and_payouts_at_several_tables_sum_to_the_take_and_keep_chips_plus_take_constant()
    {
        using var folder = new TempFolder();
        using (var store = new AccountStore(folder.Path))
        {
            var a = store.Create("a", "", [1], 1_000).Id;
            var b = store.Create("b", "", [1], 1_000).Id;
            // Each stake returns the account's new balance and adds to its table's take: table 1
            // gets 10 and table 2 gets 30.
            Assert.Equal(990, store.Stake(1, a, 10));
            Assert.Equal(970, store.Stake(2, b, 30));
            // The payout takes table 2 from 30 back to 0 and brings this account from 990 to 1020.
            Assert.Equal(1_020, store.Pay(2, a, 30));
            // Only 970 chips are left here, so the stake is refused with null, and the totals
            // below show that it moved nothing.
            Assert.Null(store.Stake(1, b, 5_000));
            // Chips 1020 + 970 = 1990 and take 10 + 0 = 10, together still the 2000 the two
            // accounts began with.
            Assert.Equal((1_990L, 10L, 2L), store.Totals());
            Assert.Equal([(1L, 10L), (2L, 0L)], TakePerTable(folder.Path));
        }
        using (var reopened = new AccountStore(folder.Path))
            Assert.Equal((1_990L, 10L, 2L), reopened.Totals());
    }

    [Fact]
    public void A_file_with_the_single_house_row_opens_with_its_take_kept_and_the_old_trigger_gone()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, AccountStore.FileName);
        using (var db = Open(file))
        {
            // The trigger has to exist before the last UPDATE: lowering 1000 to 750 makes it book
            // 0 + 1000 - 750 = 250 as take. The INSERT does not fire it.
            Execute(db, """
                CREATE TABLE accounts (
                    id INTEGER PRIMARY KEY AUTOINCREMENT, device_id TEXT NOT NULL UNIQUE, nickname TEXT NOT NULL,
                    token_hash BLOB NOT NULL, chips INTEGER NOT NULL, created_at TEXT NOT NULL, last_login TEXT NOT NULL);
                CREATE TABLE house (id INTEGER PRIMARY KEY CHECK (id = 1), take INTEGER NOT NULL);
                INSERT INTO house (id, take) VALUES (1, 0);
                CREATE TRIGGER chips_from_house AFTER UPDATE OF chips ON accounts
                BEGIN
                    UPDATE house SET take = take + OLD.chips - NEW.chips WHERE id = 1;
                END;
                INSERT INTO accounts (device_id, nickname, token_hash, chips, created_at, last_login)
                    VALUES ('old', 'Old', x'01', 1000, '', ''), ('older', 'Older', x'01', 1000, '', '');
                UPDATE accounts SET chips = chips - 250 WHERE device_id = 'old';
                """);
        }

        using (var store = new AccountStore(folder.Path))
        {
            Assert.Equal((1_750L, 250L, 2L), store.Totals());
            var old = store.FindByDevice("old")!.Id;
            Assert.Equal(740, store.Stake(3, old, 10));
            Assert.Equal((1_740L, 260L, 2L), store.Totals());
        }
        using (var reopened = new AccountStore(folder.Path))
            Assert.Equal((1_740L, 260L, 2L), reopened.Totals());
        // The take carried over from the single row stands under table 0, apart from the 10 staked
        // at table 3.
        Assert.Equal([(0L, 250L), (3L, 10L)], TakePerTable(folder.Path));
        using (var db = Open(file))
        {
            using var query = db.CreateCommand();
            // A trigger still present would add its own entry to the joined text, so "view house"
            // alone proves both that it is gone and that house is now a view.
            query.CommandText = "SELECT group_concat(type || ' ' || name, ', ') FROM sqlite_master WHERE name IN ('house', 'chips_from_house');";
            Assert.Equal("view house", query.ExecuteScalar());
        }
    }

    private static List<(long Table, long Take)> TakePerTable(string folder)
    {
        using var db = Open(Path.Combine(folder, AccountStore.FileName));
        using var query = db.CreateCommand();
        query.CommandText = "SELECT table_id, take FROM house_take ORDER BY table_id;";
        using var reader = query.ExecuteReader();
        var rows = new List<(long, long)>();
        while (reader.Read()) rows.Add((reader.GetInt64(0), reader.GetInt64(1)));
        return rows;
    }

    private static SqliteConnection Open(string file)
    {
        // Without pooling, disposing the connection really closes the file, so no idle handle
        // outlives the helper.
        var db = new SqliteConnection($"Data Source={file};Pooling=false");
        db.Open();
        return db;
    }

    private static void Execute(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private sealed class TempFolder : IDisposable
    {
        /// <summary>
        /// This property hides System.IO.Path inside the class, hence the full names.
        /// </summary>
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pivra-server-tests", Guid.NewGuid().ToString("N"));

        public TempFolder() => Directory.CreateDirectory(Path);

        public void Dispose() => Directory.Delete(Path, true);
    }
}
