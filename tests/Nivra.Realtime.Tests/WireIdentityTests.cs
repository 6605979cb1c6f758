/*
 * Pins the numeric value of message ids and value tags in two hand-written tables and compares the
 * enums and codecs with them. The tests first tie a table to its enum in both directions, then use
 * the rows to probe the codecs: a bare id must find a reader, and a sample value must be written
 * under its own tag. Adding an enum member therefore takes a new row here, and for a message also
 * a reader on the receiving side.
 */
using Nivra.Realtime.Protocol;

namespace Nivra.Realtime.Tests;

/// <summary>
/// The numbers on the wire are part of the protocol: a renumbered message id or value tag breaks
/// every client of another build. These tables pin them; a new id or tag fails here until it is added.
/// </summary>
public sealed class WireIdentityTests
{
    /// <summary>
    /// Client ids run from 1 to 21 and server ids from 64 to 85. The flag picks the decoder that is
    /// probed for a reader; ObjectState is marked as a client message, so its probe goes to the
    /// server's decoder.
    /// </summary>
    private static readonly (MessageId Id, byte Number, bool FromClient)[] Messages =
    [
        (MessageId.Hello, 1, true), (MessageId.SetNickName, 2, true), (MessageId.JoinLobby, 3, true),
        (MessageId.LeaveLobby, 4, true), (MessageId.CreateRoom, 5, true), (MessageId.JoinRoom, 6, true),
        (MessageId.JoinRandomRoom, 7, true), (MessageId.LeaveRoom, 8, true), (MessageId.SetProperties, 9, true),
        (MessageId.SetRoomFlags, 10, true), (MessageId.Instantiate, 11, true), (MessageId.Destroy, 12, true),
        (MessageId.DestroyPlayerObjects, 13, true), (MessageId.RequestOwnership, 14, true), (MessageId.Rpc, 15, true),
        (MessageId.ObjectState, 16, true), (MessageId.Ping, 17, true), (MessageId.TransferOwnership, 18, true),
        (MessageId.VoiceFrame, 19, true), (MessageId.HelloWithToken, 20, true), (MessageId.KickPlayer, 21, true),
        (MessageId.Welcome, 64, false), (MessageId.DisconnectNotice, 65, false), (MessageId.OperationFailed, 66, false),
        (MessageId.JoinedLobby, 67, false), (MessageId.LeftLobby, 68, false), (MessageId.RoomList, 69, false),
        (MessageId.JoinedRoom, 70, false), (MessageId.PlayerEntered, 71, false), (MessageId.PlayerLeft, 72, false),
        (MessageId.PropertiesChanged, 73, false), (MessageId.NickNameChanged, 74, false), (MessageId.MasterChanged, 75, false),
        (MessageId.RoomFlagsChanged, 76, false), (MessageId.ObjectCreated, 77, false), (MessageId.ObjectDestroyed, 78, false),
        (MessageId.OwnershipChanged, 79, false), (MessageId.RpcEvent, 80, false), (MessageId.Pong, 81, false),
        (MessageId.LeftRoom, 82, false), (MessageId.Redirect, 83, false), (MessageId.KickVoided, 84, false),
        (MessageId.RoomRenamed, 85, false),
    ];

    /// <summary>
    /// The runtime type of the sample decides which tag is written, so the casts matter: a plain 7
    /// in the Byte row would be an int, go out under tag 4 and fail against the pinned 2. In the
    /// same way new[] { 1, 2 } is an int array, while the object array belongs to the general Array
    /// tag.
    /// </summary>
    private static readonly (ValueTag Tag, byte Number, object? Sample)[] Tags =
    [
        (ValueTag.Null, 0, null), (ValueTag.Bool, 1, true), (ValueTag.Byte, 2, (byte)7), (ValueTag.Int16, 3, (short)-3),
        (ValueTag.Int32, 4, 62), (ValueTag.Int64, 5, 1L << 40), (ValueTag.Float32, 6, 62f), (ValueTag.Float64, 7, 0.5),
        (ValueTag.String, 8, "Ann"), (ValueTag.ByteArray, 9, new byte[] { 1, 2 }), (ValueTag.Array, 10, new object?[] { 1, "a" }),
        (ValueTag.Table, 11, new PropertyTable { { "fullTank", 62f } }), (ValueTag.Int32Array, 12, new[] { 1, 2 }),
        (ValueTag.Float32Array, 13, new[] { 0.2f }), (ValueTag.StringArray, 14, new[] { "Cap_1" }),
    ];

    [Fact]
    public void MessageIds_KeepTheirNumbers_AndEveryIdIsInTheTable()
    {
        foreach (var (id, number, _) in Messages)
            Assert.True((byte)id == number, $"{id} is {(byte)id} on the wire, pinned as {number}");
        // Both sides are sorted, so row order is free, but a missing id or a row entered twice
        // makes the sequences differ.
        Assert.Equal(Enum.GetValues<MessageId>().Order(), Messages.Select(m => m.Id).Order());
    }

    [Fact]
    public void EveryMessageId_HasAReaderOnTheSideThatReceivesIt()
    {
        foreach (var (id, _, fromClient) in Messages)
        {
            // One byte is enough, because the reader is chosen by the id alone.
            byte[] idOnly = [(byte)id];
            // The body is missing, so a reader fails on it or reads an empty body; only a missing reader says "unknown".
            var problem = Record.Exception(() => { _ = fromClient ? MessageCodec.DecodeFromClient(idOnly) : MessageCodec.DecodeFromServer(idOnly); });
            // No exception at all also passes, as problem is then null. The prefix must match the
            // codec's wording for an unknown id, so change the two together.
            Assert.False(problem is ProtocolException && problem.Message.StartsWith("unknown message id", StringComparison.Ordinal),
                $"{id} has no reader on the {(fromClient ? "server" : "client")} side");
        }
    }

    [Fact]
    public void ValueTags_KeepTheirNumbers_AndEachReadsBackItsOwnType()
    {
        // Runs before the loop so that a tag without a sample fails here instead of going
        // unchecked.
        Assert.Equal(Enum.GetValues<ValueTag>().Order(), Tags.Select(t => t.Tag).Order());
        foreach (var (tag, number, sample) in Tags)
        {
            Assert.True((byte)tag == number, $"{tag} is {(byte)tag} on the wire, pinned as {number}");
            var writer = new PacketWriter();
            ValueCodec.Write(writer, sample);
            byte[] bytes = writer.ToArray();
            // The tag is the first byte of an encoded value, so this checks what is really written
            // and not just the enum.
            Assert.Equal(number, bytes[0]);
            var read = ValueCodec.Read(new PacketReader(bytes));
            // Compares types, not contents: a short that came back as an int would fail. For the
            // null sample both sides are null, which counts as equal.
            Assert.Equal(sample?.GetType(), read?.GetType());
        }
    }
}
