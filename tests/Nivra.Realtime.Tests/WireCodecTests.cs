/*
 * Checks the wire format from both ends: sample messages go through MessageCodec and back, and
 * damaged bytes go to MessageCodec or straight to ValueCodec. The sample list pairs a message with
 * the side that sends it, which decides the decoder that must accept it and the one that must
 * refuse it. Refusals of bytes must surface as exactly ProtocolException, since Assert.Throws
 * accepts no other type, not even a derived one. The last test stands apart: it checks that a bad
 * property value fails when it is set, before there is anything to encode.
 */
using System.Numerics;
using Nivra.Realtime;
using Nivra.Realtime.Protocol;
using Nivra.Realtime.Protocol.Messages;

namespace Nivra.Realtime.Tests;

/// <summary>Every wire message survives encode and decode, and malformed bytes are refused rather than misread.</summary>
public sealed class WireCodecTests
{
    /// <summary>
    /// Mixes a string key with an integer key, and a plain float with an array that holds a short
    /// and a null, so messages carrying it also exercise nested values. Rows and tests share this
    /// one instance, so no test may change it.
    /// </summary>
    private static readonly PropertyTable Table = new() { { "fullTank", 62f }, { 3, new object?[] { (short)1, null } } };

    /// <summary>
    /// The flag is true when a client sends the message and the server decodes it. ObjectState
    /// travels both ways and is listed once, as a client message.
    /// </summary>
    public static TheoryData<IMessage, bool> Messages => new()
    {
        { new HelloMessage(1, "nivra", "1.1.0", "Ann"), true },
        { new SetNickNameMessage("Bob"), true },
        { new JoinLobbyMessage("1.1.0", 0), true },
        { LeaveLobbyMessage.Instance, true },
        { new CreateRoomMessage("Velmora7", 5, true, false), true },
        { new JoinRoomMessage("Velmora7"), true },
        { JoinRandomRoomMessage.Instance, true },
        { LeaveRoomMessage.Instance, true },
        { new SetPropertiesMessage(Table), true },
        { new SetRoomFlagsMessage(false, true), true },
        { new InstantiateMessage(1001, "Cars/A", new Vector3(1, 2, 3), new Quaternion(0, 1, 0, 0), [1, "x"]), true },
        { new InstantiateMessage(1002, "Cars/A", Vector3.Zero, Quaternion.Identity, null), true },
        { new DestroyMessage(1001), true },
        { new DestroyPlayerObjectsMessage(1), true },
        { new RequestOwnershipMessage(1001), true },
        { new TransferOwnershipMessage(1001, 3), true },
        { new RpcMessage(2, "GutInNow", RpcTargetKind.Player, 3, [1001, 2001, 0]), true },
        { new ObjectStateMessage(1001, 12.5, Vector3.One, Quaternion.Identity, Vector3.UnitX, Vector3.UnitY, [9]), true },
        { new PingMessage(3.25), true },
        { new WelcomeMessage(1), false },
        { new DisconnectNoticeMessage(DisconnectCause.KickedByServer, "bye"), false },
        { new OperationFailedMessage(MessageId.JoinRoom, FailureCause.RoomFull, "full"), false },
        { new KickVoidedMessage("voucher.sig"), false },
        { new JoinedLobbyMessage("1.1.0"), false },
        { LeftLobbyMessage.Instance, false },
        { new RoomListMessage([new RoomInfo("a", 3, 5, true, true, false), new RoomInfo("b", 0, 6, false, true, true)]), false },
        { new JoinedRoomMessage("a", 5, true, true, 2, 1, [new PlayerRecord(1, "Ann", Table), new PlayerRecord(2, "Bob", new PropertyTable())]), false },
        { new PlayerEnteredMessage(new PlayerRecord(4, "Dan", Table)), false },
        { new PlayerLeftMessage(4), false },
        { new PropertiesChangedMessage(1, Table), false },
        { new NickNameChangedMessage(1, "Annie"), false },
        { new MasterChangedMessage(2), false },
        { new RoomFlagsChangedMessage(true, false), false },
        { new ObjectCreatedMessage(1001, 2, 1, "Cars/A", Vector3.One, Quaternion.Identity, [true]), false },
        { new ObjectDestroyedMessage(1001), false },
        { new OwnershipChangedMessage(1001, 2, 1), false },
        { new RpcEventMessage(2, "KickPlayer", 1, ["Ann"]), false },
        { new PongMessage(3.25), false },
        { LeftRoomMessage.Instance, false },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Message_EncodeDecode_GivesTheSameMessageBack(IMessage message, bool fromClient)
    {
        byte[] bytes = MessageCodec.Encode(message);
        var decoded = fromClient ? MessageCodec.DecodeFromClient(bytes) : MessageCodec.DecodeFromServer(bytes);

        Assert.Equal(message.GetType(), decoded.GetType());
        // Encoding the decoded message again and comparing bytes reaches into nested tables and
        // arrays without needing the messages to define equality.
        Assert.Equal(bytes, MessageCodec.Encode(decoded));
        // Object state is the one message both sides send; every other id is refused from the wrong side.
        if (message.Id != MessageId.ObjectState)
            Assert.Throws<ProtocolException>(() => fromClient ? MessageCodec.DecodeFromServer(bytes) : MessageCodec.DecodeFromClient(bytes));
    }

    /// <summary>
    /// Cuts the message at lengths from zero to one byte short, so the cut falls inside counts,
    /// strings and the nested table alike; an index error leaking out of the reader would fail the
    /// test.
    /// </summary>
    [Fact]
    public void Message_EveryTruncation_IsRefused()
    {
        byte[] bytes = MessageCodec.Encode(new JoinedRoomMessage("a", 5, true, true, 2, 1, [new PlayerRecord(1, "Ann", Table)]));
        for (int length = 0; length < bytes.Length; length++)
            Assert.Throws<ProtocolException>(() => MessageCodec.DecodeFromServer(bytes.AsMemory(0, length)));
        // A complete message with one byte left over must fail too, so the decoder has to account
        // for its whole input.
        Assert.Throws<ProtocolException>(() => MessageCodec.DecodeFromServer(bytes.Append((byte)0).ToArray()));
    }

    /// <summary>
    /// The rows are a tag with no meaning, two lengths far larger than the data behind them, and a
    /// table whose single key is a float. Counts are four bytes, low byte first: FF FF FF 7F is
    /// 2147483647, with no element bytes following. The reason is matched as a fragment of the
    /// exception text, so rewording those messages means updating the rows.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 99 }, "unknown value tag")]
    [InlineData(new byte[] { (byte)ValueTag.Int32Array, 0xFF, 0xFF, 0xFF, 0x7F }, "does not fit")]
    [InlineData(new byte[] { (byte)ValueTag.String, 0xFF, 0xFF, 0xFF, 0xFF }, "does not fit")]
    [InlineData(new byte[] { (byte)ValueTag.Table, 1, 0, 0, 0, (byte)ValueTag.Float32, 0, 0, 0, 0, (byte)ValueTag.Null }, "key")]
    public void Value_Malformed_IsRefusedWithItsReason(byte[] bytes, string reason)
    {
        var ex = Assert.Throws<ProtocolException>(() => ValueCodec.Read(new PacketReader(bytes)));
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void Value_NestedPastTheDepthLimit_IsRefused()
    {
        // Builds arrays of one element, each holding the next, with a null in the innermost. The
        // bytes are complete and well formed, so the nesting, two levels more than MaxDepth, is
        // what gets them refused.
        var bytes = Enumerable.Repeat(new byte[] { (byte)ValueTag.Array, 1, 0, 0, 0 }, ValueCodec.MaxDepth + 2)
            .SelectMany(b => b).Append((byte)ValueTag.Null).ToArray();

        Assert.Throws<ProtocolException>(() => ValueCodec.Read(new PacketReader(bytes)));
    }

    /// <summary>
    /// The indexer itself throws, so the error appears at the assignment that caused it and not
    /// later, when the table is encoded. It is an ArgumentException because the fault is in a local
    /// argument, not in received bytes.
    /// </summary>
    [Fact]
    public void PropertyTable_UnsupportedValue_IsRefusedAtTheCaller()
    {
        var table = new PropertyTable();

        Assert.Throws<ArgumentException>(() => table["when"] = DateTime.UtcNow);
        Assert.Throws<ArgumentException>(() => table["list"] = new List<int>());
    }
}
