/*
 * Carries voice frames over the shared _client, so received ones are raised inside Service like
 * the other events.
 */
using Nivra.Realtime;

namespace Nivra.Platform.Adapters;

public sealed partial class RealtimeMultiplayer
{
    public event Action<VoiceFrame>? VoiceFrameReceived { add => _client.VoiceFrameReceived += value; remove => _client.VoiceFrameReceived -= value; }

    public bool SendVoiceFrame(int viewId, int sequence, byte[] frame) => _client.SendVoiceFrame(viewId, sequence, frame);
}
