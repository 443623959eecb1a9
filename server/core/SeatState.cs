namespace Pivra.Server.Core;

/// <summary>One seat of a table: who sits there and where the cannon points.</summary>
internal sealed class SeatState(int index, float cannonX, float cannonY, float restingAngle)
{
    public int Index { get; } = index;
    public float CannonX { get; } = cannonX;
    public float CannonY { get; } = cannonY;
    public float RestingAngle { get; } = restingAngle;

    public SeatedMember? Member { get; private set; }
    public float Angle { get; set; }
    public long Cost { get; set; }
    public void Seat(SeatedMember member, long cost)
    {
        Member = member;
        Angle = RestingAngle;
        Cost = cost;
    }

    public void Free() => Member = null;
}
