namespace Nivra.Realtime;

public enum ClientState
{
    Disconnected,
    /// <summary>The transport is connecting.</summary>
    Connecting,
    /// <summary>Connected; the handshake is under way.</summary>
    Connected,
    /// <summary>On the master: lobbies and matchmaking work.</summary>
    ConnectedToMaster,
    JoiningLobby,
    InLobby,
    JoiningRoom,
    InRoom,
    LeavingRoom,
}
