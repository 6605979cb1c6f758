using Nivra.Engine;
using Nivra.Multiplayer;
using Nivra.PlayFab;

namespace Nivra.Network;

// A room cluster moves a connected player from node to node as he joins and leaves rooms, and each node
// checks his room token at its handshake: the token is kept fresh while he is online.
public partial class ConnectToPhoton
{
    public const float RoomTokenRefreshSeconds = 300f;

    private float _sinceRoomToken;
    private bool _refreshingRoomToken;

    protected override void Update()
    {
        if (!IsDriving || _refreshingRoomToken || MultiplayerBridge.Instance is not { IsConnected: true } bridge || bridge.RoomToken is null)
        {
            _sinceRoomToken = 0f;
            return;
        }
        _sinceRoomToken += Time.UnscaledDeltaTime;
        if (_sinceRoomToken < RoomTokenRefreshSeconds || PlayFabManager.Instance is not { } profile)
            return;
        _refreshingRoomToken = true;
        profile.GetRoomToken(token =>
        {
            _refreshingRoomToken = false;
            _sinceRoomToken = 0f;
            if (token is not null)
                bridge.RoomToken = token;
        });
    }
}
