namespace Nivra.Realtime;

/// <summary>Why an operation was refused. Numbers travel in the operation-failed event; append only.</summary>
public enum FailureCause : byte
{
    None = 0,
    RoomNameInUse = 1,
    RoomFull = 2,
    RoomClosed = 3,
    RoomNotFound = 4,
    NoMatchFound = 5,
    /// <summary>The operation does not fit the client's state (for example joining a room while in one).</summary>
    InvalidState = 6,
    /// <summary>A field is out of range: an empty or too long name, a bad player count, a foreign view id.</summary>
    InvalidArgument = 7,
    LimitReached = 8,
    NotAllowed = 9,
}
