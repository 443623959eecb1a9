namespace ioframework;

/// <summary>Why a session closed; its name is the text form shown in logs and handed to scripts.</summary>
public enum SessionCloseReason
{
    Stop = 0,
    ClosedByRemotePeer = 1,
    ReadError = 2,
    WriteError = 3,
    PackError = 4,
    Replaced = 5,
}
