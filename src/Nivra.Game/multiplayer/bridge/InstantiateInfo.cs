namespace Nivra.Multiplayer;

/// <summary>About a networked object just built on this client: its creator, its view and the creation data.</summary>
public sealed record InstantiateInfo(NetPlayer? Sender, NetworkView View, object?[] InstantiationData);
