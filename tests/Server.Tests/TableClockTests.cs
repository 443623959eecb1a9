/*
 * Runs tables with different epochs on one host clock, _hostNow, which the tests move by hand. One
 * test carries an account's shot budget from table to table, the other moves a bot to a table
 * whose time is an hour earlier. The tables share an in-memory store, and a player has to leave
 * one before joining the next.
 */
using Pivra.Server.Protocol;

namespace Pivra.Server.Tests;

/// <summary>Each table counts its own time from its epoch; what is kept per account runs on the host's time.</summary>
public class TableClockTests
{
    private static readonly GameInfo Game = GameCatalog.Games.Single(g => g.Id == 1);

    /// <summary>
    /// The clocks and budgets read this field through closures, so one change moves them all
    /// together.
    /// </summary>
    private long _hostNow = 1000;

    private FishTable Table(long id, long epoch, AccountStore store, TableRules rules, PlayBudgets? budgets = null) =>
        new(id, Game, rules, new TableClock(() => _hostNow, epoch), new Random((int)id), store, new Unheard(), budgets);

    [Fact]
    public void A_table_tells_its_own_time_and_an_accounts_shot_budget_holds_across_tables_whose_clocks_differ()
    {
        using var store = AccountStore.InMemory();
        var rules = new TableRules { ShotsPerSecond = 4, ShotBurst = 4 };
        // One instance is handed to both tables; the shots spent at the first are thereby missing
        // at the second.
        var budgets = new PlayBudgets(rules, () => _hostNow);
        var behind = Table(1, epoch: 0, store, rules, budgets);
        // Table time is host time minus the epoch: 1,000 + 3,600,000 = 3,601,000.
        var ahead = Table(2, epoch: -3_600_000, store, rules, budgets);
        var id = store.Create("shooter", "", [1], 1_000).Id;

        behind.Join(id, "", 1_000);
        Assert.Equal((1_000L, 3_601_000L), (behind.Describe(id).Now, ahead.Describe(id).Now));
        // Host time stands still, so four shots use up the whole burst of 4.
        for (var shot = 0; shot < 4; shot++) Assert.True(behind.FireAsync(id, 90, 1).Now().Ok);
        ahead.Join(id, "", behind.LeaveAsync(id).Now()!.Value);

        Assert.Equal(Error.TooFast, ahead.FireAsync(id, 90, 1).Now().Error);
        // 250 ms at 4 shots a second earns back exactly one shot, so the one after it is refused
        // again.
        _hostNow += 250;
        Assert.True(ahead.FireAsync(id, 90, 1).Now().Ok, "a quarter of a second at 4 shots a second did not give one more shot");
        Assert.Equal(Error.TooFast, ahead.FireAsync(id, 90, 1).Now().Error);
        Assert.Equal(999, store.Find(id)!.Chips); // leaving refunded the four that touched no fish
    }

    [Fact]
    public void A_bot_that_moves_to_a_table_whose_clock_is_far_behind_goes_on_firing()
    {
        using var store = AccountStore.InMemory();
        var rules = new TableRules();
        var account = store.Create("bot", "", [1], 1_000_000);
        var bot = new TableBot(account.Id, account.Nickname, account.Chips, new Random(3));
        var ahead = Table(1, epoch: -3_600_000, store, rules);
        var behind = Table(2, epoch: 0, store, rules);

        ahead.Join(bot);
        Run(ahead, () => bot.Shots > 0);
        ahead.LeaveAsync(bot).Now();
        var shots = bot.Shots;
        // Table time falls by about an hour here. A bot still waiting for a moment on the old
        // clock would outlast the minute that Run allows.
        behind.Join(bot);
        Run(behind, () => bot.Shots > shots);

        Assert.Equal(store.Find(account.Id)!.Chips, behind.ChipsOf(account.Id));
    }

    /// <summary>Moves the host's time in table steps until <paramref name="done"/>; fails after a minute of table time.</summary>
    private void Run(FishTable table, Func<bool> done)
    {
        // The condition is tested before the first step, and 60,000 / 50 allows 1,200 steps.
        for (var end = _hostNow + 60_000; !done(); _hostNow += 50)
        {
            Assert.True(_hostNow < end, "the bot fired no shot in a minute");
            table.AdvanceAsync().Now();
        }
    }

    /// <summary>
    /// Drops the pushes, as these tests read the tables and the store directly.
    /// </summary>
    private sealed class Unheard : ITableOutbox
    {
        public void Deliver(long memberId, byte[] push)
        {
        }
    }
}
