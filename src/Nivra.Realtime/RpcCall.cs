namespace Nivra.Realtime;

/// <summary>A named call as the receiver sees it; the sender is the one the server stamped.</summary>
public sealed record RpcCall(int ViewId, string MethodName, object?[] Args, int SenderActor, string SenderNickName)
{
    /// <summary>The sender, while he is still in the room.</summary>
    public RoomPlayer? Sender { get; init; }
}
