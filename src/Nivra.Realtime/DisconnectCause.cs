namespace Nivra.Realtime;

/// <summary>Why a connection ended. Numbers travel in the disconnect notice; append only.</summary>
public enum DisconnectCause : byte
{
    None = 0,
    /// <summary>This client called Disconnect.</summary>
    ClientDisconnect = 1,
    /// <summary>The server could not be reached.</summary>
    ConnectFailed = 2,
    /// <summary>Nothing was heard from the other side for the timeout.</summary>
    Timeout = 3,
    ServerShutdown = 4,
    /// <summary>The server refused the application id or version.</summary>
    VersionRefused = 5,
    KickedByServer = 6,
    /// <summary>The server closed the connection over bytes it could not accept.</summary>
    ProtocolViolation = 7,
    /// <summary>A socket error, or the connection closed without a notice.</summary>
    TransportError = 8,
    /// <summary>Too many messages or calls per second.</summary>
    Flooding = 9,
    /// <summary>The server admits signed-in players only, and the room token was missing, forged or expired.</summary>
    TokenRefused = 10,
}
