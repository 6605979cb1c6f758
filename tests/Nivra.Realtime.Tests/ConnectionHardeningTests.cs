/*
 * Gives the server input that its ordinary client would not send: frames queued behind a protocol
 * violation, two thousand connects at once, and a view id used twice. Raw peers write messages
 * encoded by MessageCodec, while normal harness players act as witnesses of what the server
 * applied. The last test needs no server and runs a TcpFrameSender over a bare loopback
 * connection.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Nivra.Realtime;
using Nivra.Realtime.Protocol;
using Nivra.Realtime.Protocol.Messages;
using Nivra.Realtime.Transport;

namespace Nivra.Realtime.Tests;

/// <summary>What a hostile or broken connection can do to the server: nothing beyond its own connection.</summary>
public sealed class ConnectionHardeningTests
{
    /// <summary>
    /// The text also selects the case: the test compares it with "second handshake" and treats
    /// anything else as a message before the handshake.
    /// </summary>
    public static TheoryData<string> Violations => new() { "message before the handshake", "second handshake" };

    /// <summary>Regression: frames after a violation in the same read were still applied (a room created after the close).</summary>
    [Theory]
    [MemberData(nameof(Violations))]
    public async Task FramesAfterAViolation_InTheSameRead_AreNotApplied(string violation)
    {
        await using var h = await ServerHarness.StartAsync(TransportKind.Tcp);
        var watcher = await h.InLobbyAsync("Watcher", lobby: "");
        var hello = MessageCodec.Encode(new HelloMessage(ProtocolConstants.Version, ServerHarness.AppId, ServerHarness.AppVersion, "raw"));
        var first = violation == "second handshake" ? hello : MessageCodec.Encode(new JoinLobbyMessage("", 0));
        // In the other case the hello in the middle would make the create valid if the server read
        // on after the violation, so a room in the list would expose it.
        byte[][] frames = [first, hello, MessageCodec.Encode(new CreateRoomMessage("after-the-violation", 5, true, true))];

        using var raw = await RawTcpPeer.ConnectAsync(h.Server.TcpPort);
        // One send for all three frames, so that they can reach the server in a single read.
        await raw.SendRawAsync(frames.SelectMany(Frame).ToArray());
        // A close without a disconnect message gives null here and fails as well.
        Assert.Equal(DisconnectCause.ProtocolViolation, (await raw.ReadUntilClosedAsync())?.Cause);

        // Lists carry every change in order: once a later room is listed, an earlier one would have been too.
        var later = await h.InRoomAsync("Later", "created-later", create: true);
        await h.UntilAsync(() => watcher.LastListing("created-later") is not null, "the watcher sees the later room");
        Assert.Null(watcher.LastListing("after-the-violation"));
    }

    [Fact]
    public async Task ABurstOfConnects_IsServedWhole()
    {
        await using var h = await ServerHarness.StartAsync(TransportKind.Tcp);
        const int burst = 2000;
        // ToList matters: each later pass over a lazy sequence would create new sockets instead of
        // using the connected ones.
        var sockets = Enumerable.Range(0, burst).Select(_ => new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp)).ToList();
        try
        {
            await Task.WhenAll(sockets.Select(s => s.ConnectAsync(IPAddress.Loopback, h.Server.TcpPort)));
            var hello = Frame(MessageCodec.Encode(new HelloMessage(ProtocolConstants.Version, ServerHarness.AppId, ServerHarness.AppVersion, "burst")));
            await Task.WhenAll(sockets.Select(s => s.SendAsync(hello)));
            // A socket the server closes without an answer makes its read throw, which fails the
            // whole wait.
            var welcomes = await Task.WhenAll(sockets.Select(ReadFirstMessageAsync));

            Assert.All(welcomes, m => Assert.IsType<WelcomeMessage>(m));
        }
        finally
        {
            sockets.ForEach(s => s.Dispose());
        }
    }

    [Fact]
    public async Task SecondInstantiate_WithAViewIdInUse_IsRefused_AndTheLiveObjectStays()
    {
        await using var h = await ServerHarness.StartAsync(TransportKind.Tcp);
        var ann = await h.InRoomAsync("Ann", "r", create: true);
        using var raw = await RawTcpPeer.ConnectAsync(h.Server.TcpPort);
        await raw.HelloAsync();
        await raw.SendAsync(new JoinRoomMessage("r"));
        int actor = (await raw.ReadUntilAsync(m => m is JoinedRoomMessage)).OfType<JoinedRoomMessage>().Single().LocalActor;
        // The id lies in the block belonging to this actor, so a refusal can come only from its
        // being in use and not from its owner.
        int viewId = actor * ProtocolConstants.ViewIdsPerActor + 1;

        await raw.SendAsync(new InstantiateMessage(viewId, "Cars/A", default, System.Numerics.Quaternion.Identity, null));
        await raw.SendAsync(new InstantiateMessage(viewId, "Cars/B", default, System.Numerics.Quaternion.Identity, null));
        // The ping marks the end: answers come back in order on one connection, so the pong
        // follows whatever the server said to both requests.
        await raw.SendAsync(new PingMessage(7));
        var answers = await raw.ReadUntilAsync(m => m is PongMessage);

        // Single fails on no refusal and also on two, which would mean the first object was
        // refused too.
        var refusal = Assert.Single(answers.OfType<OperationFailedMessage>());
        Assert.Equal((MessageId.Instantiate, FailureCause.InvalidArgument), (refusal.Operation, refusal.Cause));
        Assert.DoesNotContain(answers, m => m is ObjectDestroyedMessage);
        await h.UntilAsync(() => ann.Client.Objects.ContainsKey(viewId), "ann sees the first object");
        Assert.Equal("Cars/A", ann.Client.Objects[viewId].ResourcePath);
    }

    /// <summary>Regression: a flush of a socket its client had just closed threw on a flush thread and ended the server.</summary>
    [Fact]
    public async Task FrameSender_OnASocketClosedUnderIt_ReportsAFailure_InsteadOfThrowing()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, ((IPEndPoint)listener.LocalEndpoint).Port);
        var socket = await listener.AcceptSocketAsync();
        var sender = new TcpFrameSender(socket, 1 << 20);
        string? failure = null;
        sender.Failed += reason => failure = reason;

        // The order is the case under test: a frame must be waiting when the socket goes, so that
        // Flush has something to write to a closed socket. An exception escaping Flush would fail
        // the test at that call.
        sender.Enqueue(new byte[100]);
        socket.Dispose();
        sender.Flush();

        Assert.NotNull(failure);
    }

    /// <summary>
    /// Prefixes the payload with its length as four little-endian bytes, the prefix itself not
    /// counted: 3 bytes of payload become 03 00 00 00 and the 3 bytes, 7 in all.
    /// </summary>
    private static byte[] Frame(byte[] payload)
    {
        var frame = new byte[4 + payload.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(frame, (uint)payload.Length);
        payload.CopyTo(frame, 4);
        return frame;
    }

    private static async Task<IMessage> ReadFirstMessageAsync(Socket socket)
    {
        // The stream does not own the socket; the burst test disposes the sockets itself.
        using var stream = new NetworkStream(socket, ownsSocket: false);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var frame = await TcpFraming.ReadFrameAsync(stream, new byte[4], 1 << 16, timeout.Token) ?? throw new IOException("closed before any message");
        return MessageCodec.DecodeFromServer(frame);
    }
}
