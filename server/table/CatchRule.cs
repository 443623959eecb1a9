namespace Pivra.Server;

/// <summary>
/// Decides whether a hit catches its fish so that hits pay back the table's return to player.
/// A hit on a fish worth m times the bet catches with chance r / m, so each hit is worth r times its
/// bet on average; that chance is scaled by how far the table's running return is from its figure
/// (the chips it still owes or has overpaid, counted in bets over <see cref="TableRules.SteeringSpan"/>),
/// within 0 and twice the plain chance. The running figure thus stays close to r instead of
/// wandering like a sum of independent draws, while each single hit stays a fair draw.
/// </summary>
internal sealed class CatchRule(double returnToPlayer, double steeringSpan, Func<double> draw)
{
    /// <summary>Chips the hits so far should have paid back beyond what they did (negative: paid too much).</summary>
    public double Owed { get; private set; }

    public long Staked { get; private set; }
    public long Paid { get; private set; }

    /// <summary>
    /// True when this hit with bet <paramref name="cost"/> catches a fish worth <paramref name="multiplier"/> times it.
    /// The hit counts in the books only once <see cref="Settle"/> is called for it.
    /// </summary>
    public bool Catches(long cost, int multiplier)
    {
        var steer = Math.Clamp(1 + Owed / (steeringSpan * cost), 0, 2);
        var chance = Math.Min(1, returnToPlayer * steer / multiplier);
        return draw() < chance;
    }

    /// <summary>Counts a hit that was decided (and, when caught, paid).</summary>
    public void Settle(long cost, int multiplier, bool caught)
    {
        Staked += cost;
        Owed += cost * returnToPlayer;
        if (caught)
        {
            Paid += cost * multiplier;
            Owed -= cost * multiplier;
        }
    }
}
