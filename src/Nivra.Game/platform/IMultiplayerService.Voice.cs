using Nivra.Realtime;

namespace Nivra.Platform;

// Voice frames travel beside the objects' state: unreliable, sequenced, relayed to the room.
public partial interface IMultiplayerService
{
    /// <summary>An encoded voice frame from another player of the room; raised inside <see cref="Service"/>.</summary>
    event Action<VoiceFrame>? VoiceFrameReceived;

    /// <summary>Sends one encoded frame of a voice view to the room; false outside a room.</summary>
    bool SendVoiceFrame(int viewId, int sequence, byte[] frame);
}
