namespace Pivra.Server.Core;

/// <summary>A store could not read or write (disk full, read-only, failing, unreachable); nothing was changed.</summary>
internal sealed class StorageUnavailableException(Exception cause) : Exception(PlayerMessage, cause)
{
    /// <summary>What a player is told, with <see cref="Protocol.Error.StorageUnavailable"/>.</summary>
    public const string PlayerMessage = "The server cannot save right now; try again later.";

    /// <summary>The store's own words for what went wrong.</summary>
    public string Cause => InnerException!.Message;
}
