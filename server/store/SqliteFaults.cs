using Microsoft.Data.Sqlite;

namespace Pivra.Server.Store;

internal static class SqliteFaults
{
    /// <summary>Result codes that say the file or the disk under it failed, not the statement.</summary>
    public static bool IsStorageFault(SqliteException e) => (e.SqliteErrorCode & 0xFF) is
        5 /* BUSY */ or 6 /* LOCKED */ or 7 /* NOMEM */ or 8 /* READONLY */ or 10 /* IOERR */ or
        11 /* CORRUPT */ or 13 /* FULL */ or 14 /* CANTOPEN */ or 15 /* PROTOCOL */ or 26 /* NOTADB */;
}
