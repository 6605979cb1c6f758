/*
 * Forwards the room token, kicks and the voided-kick event to the multiplayer client, which holds
 * the token and the subscribers.
 */
namespace Nivra.Platform.Adapters;

public sealed partial class RealtimeMultiplayer
{
    public string? RoomToken { get => _client.RoomToken; set => _client.RoomToken = value; }

    public bool Kick(int viewId, int targetActor, string receipt) => _client.Kick(viewId, targetActor, receipt);

    public event Action<string>? KickVoided { add => _client.KickVoided += value; remove => _client.KickVoided -= value; }
}
