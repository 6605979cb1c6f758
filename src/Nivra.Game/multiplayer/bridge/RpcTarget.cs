namespace Nivra.Multiplayer;

/// <summary>Who receives a remote call (one player: the overload of <see cref="NetworkView.RPC(string, NetPlayer, object[])"/>).</summary>
public enum RpcTarget
{
    /// <summary>Everyone in the room; the caller runs it at once.</summary>
    All,

    Others,

    /// <summary>Everyone, and every later joiner while the object lives; the caller runs it at once.</summary>
    AllBuffered,
}
