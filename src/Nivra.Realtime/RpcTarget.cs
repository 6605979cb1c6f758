namespace Nivra.Realtime;

/// <summary>Who receives a named remote call.</summary>
public readonly record struct RpcTarget(RpcTargetKind Kind, int Actor = 0)
{
    /// <summary>Everyone in the room; the sender runs it at once.</summary>
    public static RpcTarget All => new(RpcTargetKind.All);

    public static RpcTarget Others => new(RpcTargetKind.Others);

    /// <summary>Everyone, and kept by the room for later joiners until the object goes; the sender runs it at once.</summary>
    public static RpcTarget AllBuffered => new(RpcTargetKind.AllBuffered);

    /// <summary>One player; when that is the sender himself, it runs at once and nothing is sent.</summary>
    public static RpcTarget Player(int actor) => new(RpcTargetKind.Player, actor);
}
