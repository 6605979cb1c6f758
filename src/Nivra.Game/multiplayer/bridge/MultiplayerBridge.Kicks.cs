namespace Nivra.Multiplayer;

public sealed partial class MultiplayerBridge
{
    /// <summary>The backend's room token, presented at the next connection's handshake.</summary>
    public string? RoomToken
    {
        get => Service.RoomToken;
        set => Service.RoomToken = value;
    }

    /// <summary>Asks the room server to remove <paramref name="target"/> on a paid kick's receipt; he hears of it as a call on <paramref name="view"/>.</summary>
    public bool Kick(NetworkView view, NetPlayer target, string receipt) => Service.Kick(view.ViewId, target.ActorNumber, receipt);

    // The kicked player had left before the kick arrived: the coins paid for it come back.
    private static void OnKickVoided(string voucher) => PlayFab.PlayFabManager.Instance?.RefundKick(voucher);
}
