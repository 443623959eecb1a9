namespace Pivra.Server.Core;

/// <summary>Where a table's pushes leave it: to the member of that id, wherever it is connected; a member not connected misses them.</summary>
internal interface ITableOutbox
{
    void Deliver(long memberId, byte[] push);
}
