namespace Nivra.Realtime.Protocol;

/// <summary>One wire message: its id, its channel and how it writes its fields (reading is a static Read beside it).</summary>
public interface IMessage
{
    MessageId Id { get; }

    /// <summary>False only for object state, which goes unreliable-sequenced over UDP.</summary>
    bool IsReliable => true;

    void WriteBody(PacketWriter writer);
}
