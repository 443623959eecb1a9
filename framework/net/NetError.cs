namespace ioframework;

/// <summary>Error numbers carried by a <see cref="Result"/> and by the error field of a response.</summary>
public enum NetError
{
    Success = 0,
    ExceptionCatched = 1,
    Write = 2,
    Read = 3,
    RequestDataIsEmpty = 4,
    SerialConflict = 5,
    NoHandler = 6,
    ReadErrorNo = 7,
    SessionClosed = 8,
    PushDataIsEmpty = 9,
    End = 10,
}
