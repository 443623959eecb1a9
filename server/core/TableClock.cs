namespace Pivra.Server.Core;

/// <summary>
/// A table's time in ms, as its members are told it: the host's time less the table's epoch. The
/// epoch is kept with the table, so a table started again on another host whose time runs in step
/// (the wall clock, where tables move between processes) goes on from where it was.
/// </summary>
/// <param name="hostTime">the host's time in ms, never going back.</param>
/// <param name="epoch">the host time that stands for the table's time 0.</param>
internal sealed class TableClock(Func<long> hostTime, long epoch)
{
    public long Epoch { get; } = epoch;

    public long Now => hostTime() - Epoch;

    /// <summary>The host's time now.</summary>
    public long HostNow => hostTime();
}
