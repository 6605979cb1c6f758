namespace Nivra.Realtime.Server.Rooms;

internal enum SessionState
{
    /// <summary>Connected; waiting for the hello.</summary>
    Handshake,
    Master,
    InLobby,
    InRoom,
    Closed,
}
