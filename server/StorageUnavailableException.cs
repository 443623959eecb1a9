using Microsoft.Data.Sqlite;

namespace Pivra.Server;

/// <summary>The account store could not read or write its file (disk full, read-only, failing); nothing was changed.</summary>
internal sealed class StorageUnavailableException(SqliteException cause) : Exception(PlayerMessage, cause)
{
    /// <summary>What a player is told, with <see cref="Protocol.Error.StorageUnavailable"/>.</summary>
    public const string PlayerMessage = "The server cannot save right now; try again later.";

    /// <summary>SQLite's own words for what went wrong.</summary>
    public string Cause => cause.Message;

    /// <summary>Result codes that say the file or the disk under it failed, not the statement.</summary>
    public static bool IsStorageFault(SqliteException e) => (e.SqliteErrorCode & 0xFF) is
        5 /* BUSY */ or 6 /* LOCKED */ or 7 /* NOMEM */ or 8 /* READONLY */ or 10 /* IOERR */ or
        11 /* CORRUPT */ or 13 /* FULL */ or 14 /* CANTOPEN */ or 15 /* PROTOCOL */ or 26 /* NOTADB */;
}
