namespace Pivra.Server.Core;

/// <summary>One row of the account table.</summary>
internal sealed record Account(long Id, string DeviceId, string Nickname, byte[] TokenHash, long Chips);
