namespace Pivra.Server.Core;

/// <summary>
/// Decides whether a hit catches its fish. A hit on a fish worth m times the bet catches with
/// chance r / m, drawn on its own for every hit of every player: each hit is worth r times its bet
/// on average whatever fish it is, whoever fires and whatever happened before, so no timing, choice
/// of fish or knowledge of the table does better. The house's edge is 1 - r of every chip that hits.
/// </summary>
internal sealed class CatchRule(double returnToPlayer, Func<double> draw)
{
    public long Staked { get; private set; }
    public long Paid { get; private set; }

    /// <summary>The chance that one hit on a fish worth <paramref name="multiplier"/> times the bet catches it.</summary>
    public double Chance(int multiplier) => Math.Min(1, returnToPlayer / multiplier);

    /// <summary>
    /// True when this hit catches a fish worth <paramref name="multiplier"/> times the bet.
    /// The hit counts in the books only once <see cref="Settle"/> is called for it.
    /// </summary>
    public bool Catches(int multiplier) => draw() < Chance(multiplier);

    /// <summary>Counts a hit that was decided (and, when caught, paid).</summary>
    public void Settle(long cost, int multiplier, bool caught)
    {
        Staked += cost;
        if (caught) Paid += cost * multiplier;
    }
}
