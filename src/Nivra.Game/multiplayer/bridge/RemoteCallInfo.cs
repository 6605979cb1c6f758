namespace Nivra.Multiplayer;

/// <summary>About a remote call: who sent it (stamped by the server, not claimed by the sender) and through which view.</summary>
public sealed record RemoteCallInfo(NetPlayer? Sender, int SenderActor, NetworkView View);
