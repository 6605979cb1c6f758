using Nivra.Realtime.Protocol;

namespace Nivra.Realtime.Server.Rooms;

/// <summary>
/// A message encoded once for many receivers, carrying the reliability its message declares, so a
/// sender never has to restate how it travels.
/// </summary>
internal readonly record struct EncodedMessage(byte[] Bytes, bool IsReliable)
{
    public static EncodedMessage Of(IMessage message) => new(MessageCodec.Encode(message), message.IsReliable);

    /// <summary>Bytes relayed as they came in: the decoded message still says how they travel.</summary>
    public static EncodedMessage Relayed(IMessage message, byte[] raw) => new(raw, message.IsReliable);

    public int Length => Bytes.Length;
}
