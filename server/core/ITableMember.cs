namespace Pivra.Server.Core;

/// <summary>Someone seated at a table: a person on a connection or a server-side bot.</summary>
internal interface ITableMember
{
    long Id { get; }
    string Nickname { get; }
    bool IsBot { get; }

    /// <summary>The member's chips as the store last answered them.</summary>
    long Chips { get; set; }

    /// <summary>Hands one encoded push to the member.</summary>
    void Deliver(byte[] push);
}
