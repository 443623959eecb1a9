namespace Pivra.Server.Core;

/// <summary>
/// The rate budgets of play, kept per account for every table of the server: leaving a table,
/// sitting down at another or coming back on a new connection finds the budget as it was left.
/// They run on the host's time, not a table's, so tables whose clocks differ share them fairly.
/// </summary>
internal sealed class PlayBudgets(TableRules rules, Func<long> hostTime)
{
    private readonly RateLimiter<long> _shots = new(rules.ShotBurst, rules.ShotsPerSecond * 60);
    private readonly RateLimiter<long> _aims = new(Math.Max(1, (int)Math.Ceiling(rules.AimsPerSecond)), rules.AimsPerSecond * 60);

    /// <summary>Takes one shot of the account's budget; false when it is spent.</summary>
    public bool TryShoot(long accountId) => _shots.TryTake(accountId, hostTime());

    /// <summary>Takes one turn of the cannon of the account's budget; false when it is spent.</summary>
    public bool TryAim(long accountId) => _aims.TryTake(accountId, hostTime());

    /// <summary>Forgets the accounts whose budgets have grown back whole.</summary>
    public void ForgetRested()
    {
        var now = hostTime();
        _shots.ForgetRested(now);
        _aims.ForgetRested(now);
    }
}
