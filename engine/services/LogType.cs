namespace PivraEngine;

/// <summary>The level of an engine log message: Log (information), Warning, Error, Assert (a failed check) or Exception
/// (an exception logged with its stack).</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
