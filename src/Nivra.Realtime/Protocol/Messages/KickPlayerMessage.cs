namespace Nivra.Realtime.Protocol.Messages;

/// <summary>Removes a player from the sender's room on a paid kick's receipt; the kicked player hears of it as a call on <see cref="ViewId"/>.</summary>
public sealed record KickPlayerMessage(int ViewId, int TargetActor, string Receipt) : IMessage
{
    /// <summary>The call the kicked player receives, with the kicker's name; clients may not send it.</summary>
    public const string CallName = "KickPlayer";

    /// <summary>The room's kick notice; relayed from a player only just after he carried out a paid kick, naming its player first.</summary>
    public const string NoticeCallName = "receiveChatKickMessageRoom";

    public MessageId Id => MessageId.KickPlayer;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteInt32(ViewId);
        writer.WriteInt32(TargetActor);
        writer.WriteString(Receipt);
    }

    public static KickPlayerMessage Read(PacketReader reader) => new(reader.ReadInt32(), reader.ReadInt32(), reader.ReadString());
}
