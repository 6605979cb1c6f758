namespace Nivra.Realtime.Protocol;

/// <summary>Numbers both sides must agree on.</summary>
public static class ProtocolConstants
{
    /// <summary>Checked in the handshake; raise it whenever a message layout changes.</summary>
    public const int Version = 1;

    /// <summary>The UDP connection key; it names the protocol, it is not a secret.</summary>
    public const string UdpConnectionKey = "nivra-realtime-1";

    /// <summary>View ids per actor: actor N owns ids N*1000+1 to N*1000+999; ids 1-999 belong to scene objects.</summary>
    public const int ViewIdsPerActor = 1000;

    /// <summary>Default largest message, in bytes, without the TCP length prefix.</summary>
    public const int DefaultMaxMessageBytes = 64 * 1024;
}
