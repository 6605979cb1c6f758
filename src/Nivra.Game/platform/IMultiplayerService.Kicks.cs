namespace Nivra.Platform;

// The room server knows who each player is (the room token) and carries kicks out on a paid receipt.
public partial interface IMultiplayerService
{
    /// <summary>Presented at the next handshake; null connects anonymously (open-mode servers only).</summary>
    string? RoomToken { get; set; }

    /// <summary>Asks the server to remove a player of the room on a kick's receipt; false outside a room.</summary>
    bool Kick(int viewId, int targetActor, string receipt);

    /// <summary>Our paid kick found its player gone: the server's voucher refunds it at the backend.</summary>
    event Action<string>? KickVoided;
}
