namespace Nivra.Realtime.Protocol.Messages;

/// <summary>
/// One encoded voice frame of a voice view. The same layout in both directions: a client's
/// <see cref="Actor"/> is ignored, the server stamps the sender's before relaying it to the rest of
/// the room. Unreliable and sequenced: a late frame is worth less than a gap.
/// </summary>
public sealed record VoiceFrameMessage(int Actor, int ViewId, int Sequence, byte[] Frame) : IMessage
{
    /// <summary>Largest encoded frame accepted, in bytes (a 20 ms voice frame is well under this).</summary>
    public const int MaxFrameBytes = 1275;

    public MessageId Id => MessageId.VoiceFrame;

    public bool IsReliable => false;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteInt32(Actor);
        writer.WriteInt32(ViewId);
        writer.WriteInt32(Sequence);
        writer.WriteBytes(Frame);
    }

    public static VoiceFrameMessage Read(PacketReader reader) =>
        new(reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadBytes());
}
