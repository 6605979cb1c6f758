using Nivra.Realtime.Protocol;
using Nivra.Realtime.Protocol.Messages;

namespace Nivra.Realtime;

public sealed partial class RealtimeClient
{
    /// <summary>The backend's room token, presented at the next handshake; null connects anonymously (open-mode servers only).</summary>
    public string? RoomToken { get; set; }

    /// <summary>Our paid kick found its player gone: the voucher gets its coins back from the backend. Main thread.</summary>
    public event Action<string>? KickVoided;

    /// <summary>Asks the server to remove <paramref name="targetActor"/> from the room on a paid kick's receipt; false outside a room.</summary>
    public bool Kick(int viewId, int targetActor, string receipt)
    {
        if (State != ClientState.InRoom)
            return false;
        Send(new KickPlayerMessage(viewId, targetActor, receipt));
        return true;
    }

    private IMessage Hello() => RoomToken is { } token
        ? new HelloWithTokenMessage(ProtocolConstants.Version, _appId, _appVersion, _nickName, token)
        : new HelloMessage(ProtocolConstants.Version, _appId, _appVersion, _nickName);
}
