/*
 * Holds one seat's occupant, cannon angle and cost, with token buckets limiting shots and aims.
 * Seat starts an occupancy with fresh budgets; Free clears only Member, so the rest lingers until
 * the next Seat.
 */
namespace Pivra.Server;

/// <summary>One seat of a table: who sits there, where the cannon points, and the seat's rate budgets.</summary>
internal sealed class SeatState(int index, float cannonX, float cannonY, float restingAngle)
{
    public int Index { get; } = index;
    public float CannonX { get; } = cannonX;
    public float CannonY { get; } = cannonY;
    public float RestingAngle { get; } = restingAngle;

    public ITableMember? Member { get; private set; }
    public float Angle { get; set; }
    public long Cost { get; set; }
    /// <summary>
    /// With zero burst, TryTake refuses until Seat installs a real budget.
    /// </summary>
    public Budget Shots { get; private set; } = new(0, 0);
    public Budget Aims { get; private set; } = new(0, 0);

    public void Seat(ITableMember member, long cost, long now, TableRules rules)
    {
        Member = member;
        Angle = RestingAngle;
        Cost = cost;
        Shots = new Budget(rules.ShotBurst, rules.ShotsPerSecond) { Tokens = rules.ShotBurst, At = now };
        Aims = new Budget(Math.Max(1, (int)Math.Ceiling(rules.AimsPerSecond)), rules.AimsPerSecond) { Tokens = Math.Ceiling(rules.AimsPerSecond), At = now };
    }

    public void Free() => Member = null;

    /// <summary>A token bucket: <c>burst</c> at once, refilled at <c>perSecond</c>.</summary>
    internal sealed class Budget(int burst, double perSecond)
    {
        public double Tokens;
        public long At;

        public bool TryTake(long now)
        {
            // Refills for the time since At: at 10 per second, 50 ms adds 0.5 token, never beyond
            // burst.
            if (now > At) Tokens = Math.Min(burst, Tokens + (now - At) * perSecond / 1000.0);
            // At never moves back, so an earlier now cannot earn the same milliseconds twice.
            At = Math.Max(At, now);
            if (Tokens < 1) return false;
            Tokens -= 1;
            return true;
        }
    }
}
