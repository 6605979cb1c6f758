/*
 * Carries a handshake with a room token added at the end. The first four fields keep Hello's
 * order, and Read depends on its arguments being evaluated left to right to match WriteBody.
 */
namespace Nivra.Realtime.Protocol.Messages;

/// <summary>The handshake of a signed-in player: Hello's fields and the backend's room token.</summary>
public sealed record HelloWithTokenMessage(int ProtocolVersion, string AppId, string AppVersion, string NickName, string RoomToken) : IMessage
{
    public MessageId Id => MessageId.HelloWithToken;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteInt32(ProtocolVersion);
        writer.WriteString(AppId);
        writer.WriteString(AppVersion);
        writer.WriteString(NickName);
        writer.WriteString(RoomToken);
    }

    public static HelloWithTokenMessage Read(PacketReader reader) =>
        new(reader.ReadInt32(), reader.ReadString(), reader.ReadString(), reader.ReadString(), reader.ReadString());

    /// <summary>
    /// Drops the token, so code that handles a plain Hello can take this one too.
    /// </summary>
    public HelloMessage AsHello() => new(ProtocolVersion, AppId, AppVersion, NickName);
}
