/*
 * Feeds the server malformed, forged, excessive or missing input and checks that the offender is
 * refused or closed with the right cause while Ann and Bob can still exchange a marker call. Raw
 * TCP and bare LiteNetLib peers send what RealtimeClient would not. The last tests turn to the
 * client, which must reach Disconnected with the right cause when a server is silent, absent or
 * unreachable. They use no harness, so they pump DispatchEvents themselves.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Nivra.Realtime;
using Nivra.Realtime.Protocol;
using Nivra.Realtime.Protocol.Messages;
using Nivra.Realtime.Server;
using Nivra.Realtime.Transport;

namespace Nivra.Realtime.Tests;

/// <summary>Bad input closes only the connection that sent it; everyone else carries on.</summary>
public sealed class RobustnessTests
{
    /// <summary>
    /// A row holds a label, the bytes, and whether a hello goes first. The first two rows are bad
    /// already in the length prefix. In the others the prefix is right, such as 7 for the id and
    /// six more bytes, so the fault lies in the message itself.
    /// </summary>
    public static TheoryData<string, byte[], bool> GarbageFrames => new()
    {
        { "oversized length", [0xFF, 0xFF, 0xFF, 0x7F, 1, 2, 3], false },
        { "zero length", [0, 0, 0, 0], false },
        { "unknown message id", [1, 0, 0, 0, 200], true },
        { "server event sent by a client", [1, 0, 0, 0, (byte)MessageId.Welcome], true },
        { "truncated create room", [3, 0, 0, 0, (byte)MessageId.CreateRoom, 50, 0], true },
        { "impossible string length", [6, 0, 0, 0, (byte)MessageId.JoinRoom, 0xFF, 0xFF, 0xFF, 0x0F, 65], true },
        { "unknown value tag", [7, 0, 0, 0, (byte)MessageId.SetProperties, 1, 0, 0, 0, 99, 0], true },
        { "bool that is not 0 or 1", [2, 0, 0, 0, (byte)MessageId.LeaveRoom, 7], true },
    };

    [Theory]
    [MemberData(nameof(GarbageFrames))]
    public async Task TcpGarbage_ClosesOnlyThatConnection(string fault, byte[] bytes, bool afterHello)
    {
        await using var h = await ServerHarness.StartAsync(TransportKind.Tcp);
        var ann = await h.InRoomAsync("Ann", "r", create: true);
        var bob = await h.InRoomAsync("Bob", "r");

        using var raw = await RawTcpPeer.ConnectAsync(h.Server.TcpPort);
        // With a proper hello sent first, the closing must come from the bad message and not from
        // a missing greeting.
        if (afterHello)
            await raw.HelloAsync();
        await raw.SendRawAsync(bytes);
        var notice = await raw.ReadUntilClosedAsync();

        // If the server closes without sending a notice, the cause is null here and the test
        // fails, so the notice itself is part of what is checked.
        Assert.Equal(DisconnectCause.ProtocolViolation, notice?.Cause);
        await h.UntilAsync(() => h.Log.Any(l => l.Level == RealtimeLogLevel.Warning && l.Line.Contains("ProtocolViolation")), "the server logs the cause");
        await h.MarkerAsync(ann, bob);
        // The label plays no part in the test; it is printed on failure to tell which row broke.
        Assert.True(ann.Client.InRoom && bob.Client.InRoom, fault);
    }

    /// <summary>
    /// RealtimeClient refuses to destroy another player's object before sending anything, so a raw
    /// peer is used here to put the server's own checks to the test.
    /// </summary>
    [Fact]
    public async Task ForeignPlayer_CannotDestroyStreamOrCreateInAnothersName()
    {
        await using var h = await ServerHarness.StartAsync(TransportKind.Tcp);
        var ann = await h.InRoomAsync("Ann", "r", create: true);
        var bob = await h.InRoomAsync("Bob", "r");
        var car = ann.Client.Instantiate("Cars/A", System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity)!;
        await h.UntilAsync(() => bob.Client.Objects.ContainsKey(car.ViewId), "bob sees the car");

        using var raw = await RawTcpPeer.ConnectAsync(h.Server.TcpPort);
        await raw.HelloAsync();
        await raw.SendAsync(new JoinRoomMessage("r"));
        await raw.SendAsync(new DestroyMessage(car.ViewId));
        await raw.SendAsync(new DestroyPlayerObjectsMessage(ann.Actor));
        await raw.SendAsync(new ObjectStateMessage(car.ViewId, 0, new(99, 0, 0), System.Numerics.Quaternion.Identity, default, default, []));
        // The view id lies in Ann's range: with actor 1 it is 1500, though the sender is another
        // actor.
        await raw.SendAsync(new InstantiateMessage(ann.Actor * 1000 + 500, "Cars/Fake", default, System.Numerics.Quaternion.Identity, null));
        // TCP keeps the order, so the marker's arrival proves that the server has already dealt
        // with the four forged messages, and that it ignored them without closing the connection.
        await raw.SendAsync(new RpcMessage(1, "marker", RpcTargetKind.Player, bob.Actor, []));
        await h.UntilAsync(() => bob.Calls.Any(c => c.MethodName == "marker"), "the raw player's marker arrives");

        Assert.True(bob.Client.Objects.ContainsKey(car.ViewId));
        Assert.Equal([car.ViewId], bob.Client.Objects.Keys);
        Assert.Equal(0, bob.Client.Objects[car.ViewId].Snapshots.Count);
        // The raw peer joined after Ann and Bob, so the server numbered it 3.
        Assert.Equal(3, bob.Calls.Single(c => c.MethodName == "marker").SenderActor);
    }

    [Fact]
    public async Task UdpGarbage_ClosesOnlyThatPeer()
    {
        await using var h = await ServerHarness.StartAsync(TransportKind.Udp);
        var ann = await h.InRoomAsync("Ann", "r", create: true);
        var bob = await h.InRoomAsync("Bob", "r");

        var listener = new EventBasedNetListener();
        // Asynchronous continuations keep the rest of the test, including the call to Stop, off
        // the library's own thread that completes this source.
        var closed = new TaskCompletionSource<DisconnectCause>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Ordered delivery makes sure the hello is handled before the bad message. There is no
        // length prefix, since a packet marks its own end and starts directly with the message id.
        listener.PeerConnectedEvent += peer =>
        {
            peer.Send(MessageCodec.Encode(new HelloMessage(ProtocolConstants.Version, ServerHarness.AppId, ServerHarness.AppVersion, "raw")), 0, DeliveryMethod.ReliableOrdered);
            peer.Send([(byte)MessageId.SetProperties, 1, 0, 0, 0, 99, 0], 0, DeliveryMethod.ReliableOrdered);
        };
        listener.PeerDisconnectedEvent += (_, info) =>
        {
            // The server's notice travels as extra data of the disconnect. Without it the cause
            // becomes None, so the test fails at once instead of waiting for the timeout.
            var data = info.AdditionalData.AvailableBytes > 0 ? info.AdditionalData.GetRemainingBytes() : [];
            closed.TrySetResult(data.Length > 0 && MessageCodec.DecodeFromServer(data) is DisconnectNoticeMessage n ? n.Cause : DisconnectCause.None);
        };
        // Nothing here calls PollEvents, so unsynced events are needed for the callbacks to run at
        // all.
        var manager = new NetManager(listener) { UnsyncedEvents = true, IPv6Enabled = false };
        manager.Start();
        try
        {
            manager.Connect("127.0.0.1", h.Server.UdpPort, ProtocolConstants.UdpConnectionKey);
            Assert.Equal(DisconnectCause.ProtocolViolation, await closed.Task.WaitAsync(TimeSpan.FromSeconds(10)));
        }
        finally
        {
            manager.Stop();
        }
        await h.UntilAsync(() => h.Log.Any(l => l.Level == RealtimeLogLevel.Warning && l.Line.Contains("unknown value tag")), "the server logs the cause: " + string.Join(" | ", h.Log.Select(l => l.Line)));
        await h.MarkerAsync(ann, bob);
    }

    /// <summary>
    /// Carl makes 50 calls in a tight loop against a limit of 20 per second, which must cost him
    /// his connection but leave Ann and Bob untouched.
    /// </summary>
    [Theory]
    [MemberData(nameof(ServerHarness.Transports), MemberType = typeof(ServerHarness))]
    public async Task CallFlood_ClosesTheFlooderWithItsCause(TransportKind transport)
    {
        await using var h = await ServerHarness.StartAsync(transport, o => o with { MaxCallsPerSecond = 20 });
        var ann = await h.InRoomAsync("Ann", "r", create: true);
        var bob = await h.InRoomAsync("Bob", "r");
        var carl = await h.InRoomAsync("Carl", "r");

        for (int i = 0; i < 50; i++)
            carl.Client.Rpc(1, "spam", RpcTarget.Others, i);
        await h.UntilAsync(() => carl.Client.State == ClientState.Disconnected, "the flooder is cut off");

        Assert.Equal(DisconnectCause.Flooding, carl.Client.LastDisconnectCause);
        await h.MarkerAsync(ann, bob);
        // Calls within the limit are still relayed, so Bob sees at least one and at most 20 of the
        // 50.
        Assert.InRange(bob.Calls.Count(c => c.MethodName == "spam"), 1, 20);
    }

    /// <summary>
    /// Goes over two limits in turn. Unlike a flood, this refuses the single request and leaves the
    /// connection open.
    /// </summary>
    [Theory]
    [MemberData(nameof(ServerHarness.Transports), MemberType = typeof(ServerHarness))]
    public async Task Limits_PropertiesAndBufferedCalls_AreRefusedWithLimitReached(TransportKind transport)
    {
        await using var h = await ServerHarness.StartAsync(transport, o => o with { MaxPropertiesPerPlayer = 3, MaxBufferedCallsPerRoom = 1 });
        var ann = await h.InRoomAsync("Ann", "r", create: true);
        var bob = await h.InRoomAsync("Bob", "r");

        ann.Client.SetCustomProperties(new PropertyTable { { "a", 1 }, { "b", 2 } });
        // Two more keys would make four against a limit of three. The update is refused as a
        // whole: c alone would have fitted, yet Bob's table below holds just a and b.
        ann.Client.SetCustomProperties(new PropertyTable { { "c", 3 }, { "d", 4 } });
        ann.Client.Rpc(1, "kept", RpcTarget.AllBuffered);
        // The first call has filled the single buffer slot. This one is refused storage but still
        // goes out live, so Bob receives it and the later joiner Carl does not.
        ann.Client.Rpc(1, "notKept", RpcTarget.AllBuffered);
        await h.UntilAsync(() => ann.Failures.Count == 2, "two refusals");
        await h.MarkerAsync(ann, bob);

        Assert.Equal([("other", FailureCause.LimitReached), ("other", FailureCause.LimitReached)], ann.Failures);
        Assert.Equal(["a", "b"], bob.Client.CurrentRoom!.Players[ann.Actor].CustomProperties.Keys.Cast<string>().Order());
        Assert.Contains(bob.Calls, c => c.MethodName == "notKept");
        var carl = await h.InRoomAsync("Carl", "r");
        await h.MarkerAsync(ann, carl);
        Assert.Equal(["kept", "marker-2"], carl.Calls.Select(c => c.MethodName));
    }

    /// <summary>
    /// The peer greets properly and then sends nothing more, not even a ping, so the 300 ms limit
    /// runs out.
    /// </summary>
    [Fact]
    public async Task SilentTcpConnection_IsClosedByTheServerWithTimeout()
    {
        await using var h = await ServerHarness.StartAsync(TransportKind.Tcp, o => o with { DisconnectTimeout = TimeSpan.FromMilliseconds(300) });
        using var raw = await RawTcpPeer.ConnectAsync(h.Server.TcpPort);
        await raw.HelloAsync();

        var notice = await raw.ReadUntilClosedAsync();

        Assert.Equal(DisconnectCause.Timeout, notice?.Cause);
    }

    [Fact]
    public async Task SilentServer_IsDetectedByTheClientWithTimeout()
    {
        // This listener accepts the connection but never writes a byte, so the client can learn of
        // the failure from its own clock alone. Port 0 lets the system choose a free port.
        using var mute = new TcpListener(IPAddress.Loopback, 0);
        mute.Start();
        using var client = new RealtimeClient(new TransportSettings { DisconnectTimeout = TimeSpan.FromMilliseconds(300), PingInterval = TimeSpan.FromMilliseconds(50) });
        client.Connect("127.0.0.1", ((IPEndPoint)mute.LocalEndpoint).Port, TransportKind.Tcp, "nivra", "1");
        // The accepted socket is held until the test ends, because closing it would give the
        // client a broken connection instead of silence.
        using var accepted = await mute.AcceptTcpClientAsync();

        // State changes are picked up by calling DispatchEvents in a loop. The ten-second deadline
        // turns a client that never disconnects into a failed assert instead of a hang.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (client.State != ClientState.Disconnected && DateTime.UtcNow < deadline)
        {
            client.DispatchEvents();
            await Task.Delay(5);
        }

        Assert.Equal(DisconnectCause.Timeout, client.LastDisconnectCause);
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Transports), MemberType = typeof(ServerHarness))]
    public async Task Connect_NoServer_FailsWithConnectFailed(TransportKind transport)
    {
        int port;
        // The system hands out a free port, and the probe is closed before the client dials it, so
        // nothing is listening there.
        using (var probe = new Socket(SocketType.Dgram, ProtocolType.Udp))
        {
            probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            port = ((IPEndPoint)probe.LocalEndPoint!).Port;
        }
        // A one-second connect timeout ends the attempt well inside the ten-second loop below,
        // even if the network gives no answer at all.
        using var client = new RealtimeClient(new TransportSettings { ConnectTimeout = TimeSpan.FromSeconds(1) });
        client.Connect("127.0.0.1", port, transport, "nivra", "1");

        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (client.State != ClientState.Disconnected && DateTime.UtcNow < deadline)
        {
            client.DispatchEvents();
            await Task.Delay(5);
        }

        Assert.Equal(DisconnectCause.ConnectFailed, client.LastDisconnectCause);
    }

    /// <summary>
    /// The first two rows have a good host and a port above 65535; 70000 modulo 65536 would be
    /// 4464. The last two have a valid port and a name under .invalid, a domain reserved so that it
    /// never resolves.
    /// </summary>
    public static TheoryData<TransportKind, string, int> UnreachableTargets => new()
    {
        { TransportKind.Tcp, "127.0.0.1", 70000 },
        { TransportKind.Udp, "127.0.0.1", 70000 },
        { TransportKind.Tcp, "no-such-host.invalid", 7000 },
        { TransportKind.Udp, "no-such-host.invalid", 7000 },
    };

    /// <summary>
    /// Regression: a port outside 1..65535 left a TCP client in Connecting for ever (the connect task
    /// failed unseen) and made UDP dial the port modulo 65536; an unknown host was a transport error on UDP.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreachableTargets))]
    public async Task Connect_BadTarget_FailsWithConnectFailed(TransportKind transport, string host, int port)
    {
        using var client = new RealtimeClient(new TransportSettings { ConnectTimeout = TimeSpan.FromSeconds(1) });
        client.Connect(host, port, transport, "nivra", "1");

        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (client.State != ClientState.Disconnected && DateTime.UtcNow < deadline)
        {
            client.DispatchEvents();
            await Task.Delay(5);
        }

        // A plain condition is asserted so that the failure text can show the cause together with
        // its detail.
        Assert.True(client.LastDisconnectCause == DisconnectCause.ConnectFailed, $"{client.LastDisconnectCause}: {client.LastDisconnectDetail}");
    }
}
