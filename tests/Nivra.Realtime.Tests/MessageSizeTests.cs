/*
 * Checks the byte limits on what the server stores and sends: room lists are split, oversized
 * object data is refused, properties and buffered calls are capped, and a long replay is paced.
 * Some tests share a 2,048-byte limit set by SmallLimitServerAsync, while the others change the
 * server options they probe. Refusals are read from the sender's Failures and deliveries from the
 * other players. A marker or a later call shows that earlier traffic has been handled.
 */
using System.Numerics;
using Nivra.Realtime;
using Nivra.Realtime.Transport;

namespace Nivra.Realtime.Tests;

/// <summary>
/// What the server sends stays within the message limit its own client reads; tried with a small limit on
/// both sides, so a handful of rooms or bytes shows what a thousand would at the default 64 KiB.
/// </summary>
public sealed class MessageSizeTests
{
    private const int Limit = 2048;

    /// <summary>
    /// The limit is applied after configure, so it wins over a MaxMessageBytes set there.
    /// ClientSettings must be in place before a player connects, or the two ends would differ.
    /// </summary>
    private static async Task<ServerHarness> SmallLimitServerAsync(Func<Nivra.Realtime.Server.RoomServerOptions, Nivra.Realtime.Server.RoomServerOptions>? configure = null)
    {
        var h = await ServerHarness.StartAsync(TransportKind.Tcp, o => (configure?.Invoke(o) ?? o) with { MaxMessageBytes = Limit });
        h.ClientSettings = new TransportSettings { MaxMessageBytes = Limit };
        return h;
    }

    [Fact]
    public async Task ARoomListLargerThanOneMessage_IsSplit_AndReachesEveryListener()
    {
        await using var h = await SmallLimitServerAsync();
        var early = await h.InLobbyAsync("Early", lobby: "");
        // 40 rooms of 60-character names: about 2,900 bytes of list, in one room-list interval.
        var names = Enumerable.Range(0, 40).Select(i => $"room-{i:D2}-".PadRight(60, 'x')).ToList();
        // The slice takes the two digits of the name: "room-07-" gives "Host07". Each host stays
        // connected in his room, which keeps it listed.
        foreach (var name in names)
            await h.InRoomAsync("Host" + name[5..7], name, create: true);
        await h.UntilAsync(() => names.All(n => early.LastListing(n) is not null), "the early listener sees every room");

        // All 40 rooms exist by now, so this listener's first view is the full list, which does
        // not fit into 2,048 bytes.
        var late = await h.InLobbyAsync("Late", lobby: "");
        await h.UntilAsync(() => names.All(n => late.LastListing(n) is not null), "a late listener gets every room at once");

        Assert.True(early.Client.InLobby && late.Client.InLobby);
        // More than one list shows that it was split and not sent whole.
        Assert.True(late.RoomLists.Count > 1);
    }

    [Fact]
    public async Task InstantiationData_ThatWouldMakeAnOversizedAnnouncement_IsRefused_AndNoOneIsCutOff()
    {
        await using var h = await SmallLimitServerAsync();
        var ann = await h.InRoomAsync("Ann", "r", create: true);
        var bob = await h.InRoomAsync("Bob", "r");

        // The request fits the limit; the announcement to the others would be a few bytes over it.
        var big = ann.Client.Instantiate("Cars/A", Vector3.Zero, Quaternion.Identity, [new byte[1990]])!;
        // Instantiate returns a live local object before the server has answered; the refusal then
        // has to remove it.
        await h.UntilAsync(() => !big.IsAlive, "ann's copy is withdrawn");
        var small = ann.Client.Instantiate("Cars/A", Vector3.Zero, Quaternion.Identity, [new byte[100]])!;
        // The small object was requested after the big one, so once it arrives the big one's
        // absence at Bob is final.
        await h.UntilAsync(() => bob.Client.Objects.ContainsKey(small.ViewId), "the small object arrives");

        Assert.Contains(("other", FailureCause.InvalidArgument), ann.Failures);
        Assert.False(bob.Client.Objects.ContainsKey(big.ViewId));
        Assert.True(bob.Client.InRoom);
    }

    [Fact]
    public async Task PlayerProperties_AreCappedInBytes_SoEveryJoinersTableFits()
    {
        await using var h = await SmallLimitServerAsync();
        var ann = await h.InRoomAsync("Ann", "r", create: true);
        var bob = await h.InRoomAsync("Bob", "r");

        ann.Client.SetCustomProperties(new PropertyTable { { "equipedProductsString", new string('1', 300) } });
        await h.UntilAsync(() => ann.Failures.Contains(("other", FailureCause.LimitReached)), "too many bytes are refused");
        ann.Client.SetCustomProperties(new PropertyTable { { "equipedProductsString", "16,17,20" } });
        bob.Client.SetCustomProperties(new PropertyTable { { "equipedProductsString", new string('2', 100) } });
        // A marker in each direction shows that both property changes were handled before anyone
        // else joins.
        await h.MarkerAsync(ann, bob);
        await h.MarkerAsync(bob, ann);

        // Four more joiners fill the room; each gets every table in one message and stays.
        var joiners = new List<TestPlayer>();
        // Three joiners bring the room to five. The last one receives Ann's 8-character value and
        // three values of 100 characters, from Bob and the two joiners before him.
        for (int i = 0; i < 3; i++)
        {
            var joiner = await h.InRoomAsync($"Joiner{i}", "r");
            joiner.Client.SetCustomProperties(new PropertyTable { { "equipedProductsString", new string('3', 100) } });
            await h.MarkerAsync(joiner, ann);
            joiners.Add(joiner);
        }
        Assert.All(joiners, j => Assert.True(j.Client.InRoom));
        // Ann's second value reaches the last joiner, so the refused 300 characters neither stayed
        // nor blocked the next change.
        Assert.Equal("16,17,20", joiners[^1].Client.CurrentRoom!.Players[ann.Actor].CustomProperties["equipedProductsString"]);
    }

    [Fact]
    public async Task BufferedCalls_AreCappedInBytesPerRoom()
    {
        await using var h = await ServerHarness.StartAsync(TransportKind.Tcp, o => o with { MaxBufferedCallBytesPerRoom = 4200 });
        var ann = await h.InRoomAsync("Ann", "r", create: true);

        // Four calls carry 4,000 bytes and fit into 4,200 with their overhead; a fifth would pass
        // 5,000, so paint4 and paint5 are the two refused.
        for (int i = 0; i < 6; i++)
            ann.Client.Rpc(1, $"paint{i}", RpcTarget.AllBuffered, new byte[1000]);
        await h.UntilAsync(() => ann.Failures.Count == 2, "the calls past the cap are refused");
        var carl = await h.InRoomAsync("Carl", "r");
        await h.MarkerAsync(ann, carl);

        Assert.All(ann.Failures, f => Assert.Equal(("other", FailureCause.LimitReached), f));
        // Carl joined after the calls, so the four paints come from the buffer, in order, and the
        // marker follows as a live call.
        Assert.Equal(["paint0", "paint1", "paint2", "paint3", "marker-1"], carl.Calls.Select(c => c.MethodName));
    }

    /// <summary>Regression: a replay larger than a connection's send queue closed the joiner; the room could not be joined.</summary>
    [Theory]
    [MemberData(nameof(ServerHarness.Transports), MemberType = typeof(ServerHarness))]
    public async Task AReplayLargerThanTheSendQueue_IsPaced_AndTheJoinerGetsItAllInOrder(TransportKind transport)
    {
        // The replay is 8 times 60,000, or 480,000 bytes, against a queue of 204,800. The window
        // of 65,536 holds one such call but not two.
        await using var h = await ServerHarness.StartAsync(transport, o => o with { MaxPendingBytes = 200 * 1024, ReplayWindowBytes = 64 * 1024 });
        var ann = await h.InRoomAsync("Ann", "r", create: true);
        for (int i = 0; i < 8; i++)
            ann.Client.Rpc(1, $"big{i}", RpcTarget.AllBuffered, new byte[60_000]);
        var bob = await h.InRoomAsync("Bob", "r");
        // Sent while the replay may still be running; it must wait its turn behind all eight
        // buffered calls.
        ann.Client.Rpc(1, "live", RpcTarget.Others);

        await h.UntilAsync(() => bob.Calls.Any(c => c.MethodName == "live"), "bob gets the live call after the replay");
        Assert.Equal([.. Enumerable.Range(0, 8).Select(i => $"big{i}"), "live"], bob.Calls.Select(c => c.MethodName));
        Assert.True(bob.Client.InRoom);
    }
}
