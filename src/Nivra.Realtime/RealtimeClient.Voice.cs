using Nivra.Realtime.Protocol.Messages;

namespace Nivra.Realtime;

/// <summary>One voice frame heard from another player of the room.</summary>
public readonly record struct VoiceFrame(int Actor, int ViewId, int Sequence, byte[] Data);

// Voice frames: sent unreliable and sequenced to the room, raised for each one another player sent.
public sealed partial class RealtimeClient
{
    /// <summary>A voice frame from another player of the room (never one's own).</summary>
    public event Action<VoiceFrame>? VoiceFrameReceived;

    /// <summary>Sends one encoded frame of <paramref name="viewId"/>'s voice to the room; false outside a room or when the frame is too large.</summary>
    public bool SendVoiceFrame(int viewId, int sequence, byte[] frame)
    {
        if (State != ClientState.InRoom || frame.Length is 0 or > VoiceFrameMessage.MaxFrameBytes)
            return false;
        Send(new VoiceFrameMessage(0, viewId, sequence, frame));
        return true;
    }

    private void OnVoiceFrame(VoiceFrameMessage voice) =>
        VoiceFrameReceived?.Invoke(new VoiceFrame(voice.Actor, voice.ViewId, voice.Sequence, voice.Frame));
}
