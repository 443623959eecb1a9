namespace Pivra.Server.Core;

/// <summary>
/// The rate budgets of play, kept per account for every table of the server: leaving a table,
/// sitting down at another or coming back on a new connection finds the budget as it was left.
/// </summary>
internal sealed class PlayBudgets(TableRules rules)
{
    public RateLimiter<long> Shots { get; } = new(rules.ShotBurst, rules.ShotsPerSecond * 60);
    public RateLimiter<long> Aims { get; } = new(Math.Max(1, (int)Math.Ceiling(rules.AimsPerSecond)), rules.AimsPerSecond * 60);

    /// <summary>Forgets the accounts whose budgets have grown back whole.</summary>
    public void ForgetRested(long now)
    {
        Shots.ForgetRested(now);
        Aims.ForgetRested(now);
    }
}
