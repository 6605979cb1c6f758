/*
 * Forwards to the shared _client. Set the token before connecting, since the handshake presents
 * it.
 */
namespace Nivra.Platform.Adapters;

public sealed partial class RealtimeMultiplayer
{
    public string? RoomToken { get => _client.RoomToken; set => _client.RoomToken = value; }

    public bool Kick(int viewId, int targetActor, string receipt) => _client.Kick(viewId, targetActor, receipt);
}
