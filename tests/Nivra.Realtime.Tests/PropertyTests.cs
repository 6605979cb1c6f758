/*
 * Checks how custom player properties travel from one client to the others, and what a player who
 * joins later is sent. Ann sets the properties, and Bob's client is inspected through its change
 * notices and through the table it keeps for her in CurrentRoom. The last two tests cover the
 * room's stored state: properties, objects and buffered calls must reach a newcomer in that order,
 * and calls stored for a destroyed object must not reach him.
 */
using System.Numerics;
using Nivra.Realtime;

namespace Nivra.Realtime.Tests;

/// <summary>Player properties across real connections: exact types, merging, notifications, late joiners.</summary>
public sealed class PropertyTests
{
    /// <summary>
    /// Builds a new table on each call, so the expected values below are never the instances that
    /// were handed to the client. It mixes string and int keys, a null inside an array and a nested
    /// table with both kinds of key.
    /// </summary>
    private static PropertyTable EveryType() => new()
    {
        { "carColor", "0.5,0.25,1,1" },
        { "fullTank", 62f },
        { "WheelType", -1 },
        { "FrontSuspensionsDistances", 0.3f },
        { "seed", 1234567890123L },
        { "ratio", 0.1 },
        { "flag", true },
        { "small", (byte)7 },
        { "short", (short)-3 },
        { "blob", new byte[] { 1, 2, 3 } },
        { "ints", new[] { 1, -2 } },
        { "floats", new[] { 1.5f } },
        { "names", new[] { "a", "b" } },
        { "mixed", new object?[] { 1, "x", null, 2.5f } },
        { "nested", new PropertyTable { { "inner", 3 }, { 9, "by int key" } } },
        { 42, "int key" },
    };

    [Theory]
    [MemberData(nameof(ServerHarness.Transports), MemberType = typeof(ServerHarness))]
    public async Task SetProperties_EveryType_ArrivesWithTheSameClrType(TransportKind transport)
    {
        await using var h = await ServerHarness.StartAsync(transport);
        var ann = await h.InRoomAsync("Ann", "r", create: true);
        var bob = await h.InRoomAsync("Bob", "r");

        ann.Client.SetCustomProperties(EveryType());
        // The whole table arrives as a single change notice, however many keys it holds.
        await h.UntilAsync(() => bob.PropertyChanges.Count == 1, "bob is told");

        var seen = bob.Client.CurrentRoom!.Players[ann.Actor].CustomProperties;
        foreach (var (key, expected) in EveryType())
        {
            // Enumeration yields the key as a plain object, so it is cast to pick the string or
            // the int indexer; 42 takes the second path.
            var actual = key is string s ? seen[s] : seen[(int)key];
            // The type is checked before the value because a number can look right in the wrong
            // type: 7 must come back as a byte and 0.1 as a double.
            Assert.Equal(expected!.GetType(), actual!.GetType());
            // The nested table is checked entry by entry, which also proves that its int key 9
            // survived beside the string key.
            if (expected is PropertyTable nested)
            {
                var got = (PropertyTable)actual;
                Assert.Equal(3, got["inner"]);
                Assert.Equal("by int key", got[9]);
            }
            else
            {
                Assert.Equal(expected, actual);
            }
        }
        Assert.True(seen.TryGetValue("fullTank", out float tank) && tank == 62f);
        // The typed lookup demands the exact type: a stored float 62 is not offered as a double,
        // though the conversion would lose nothing.
        Assert.False(seen.TryGetValue("fullTank", out double _));
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Transports), MemberType = typeof(ServerHarness))]
    public async Task SetProperties_MergesAndNotifiesEveryoneWithOnlyTheChangedKeys(TransportKind transport)
    {
        await using var h = await ServerHarness.StartAsync(transport);
        var ann = await h.InRoomAsync("Ann", "r", create: true);
        var bob = await h.InRoomAsync("Bob", "r");

        ann.Client.SetCustomProperties(new PropertyTable { { "carColor", "1,0,0,1" }, { "fullTank", 30f } });
        // This overlaps the first update in fullTank alone, so carColor shows merging and fullTank
        // shows replacement, from 30 to 62.
        ann.Client.SetCustomProperties(new PropertyTable { { "fullTank", 62f } });
        await h.UntilAsync(() => ann.PropertyChanges.Count == 2 && bob.PropertyChanges.Count == 2, "both told twice");

        // The second notice carries just the key that was sent, not the merged table, so a
        // listener must read the player's table for the rest.
        Assert.Equal(["fullTank"], bob.PropertyChanges[1].Changes.Keys);
        // The player who sets a property is notified like the others, with her own actor number.
        Assert.Equal(ann.Actor, ann.PropertyChanges[1].Actor);
        var table = bob.Client.CurrentRoom!.Players[ann.Actor].CustomProperties;
        Assert.Equal("1,0,0,1", table["carColor"]);
        Assert.Equal(62f, table["fullTank"]);
        Assert.Equal(62f, ann.Client.LocalPlayer.CustomProperties["fullTank"]);
    }

    /// <summary>
    /// Fills a room with properties, objects and calls, then lets Carl in and checks both what he
    /// receives and in which order.
    /// </summary>
    [Theory]
    [MemberData(nameof(ServerHarness.Transports), MemberType = typeof(ServerHarness))]
    public async Task LateJoiner_GetsTablesThenObjectsThenBufferedCallsInOrder(TransportKind transport)
    {
        await using var h = await ServerHarness.StartAsync(transport);
        var ann = await h.InRoomAsync("Ann", "r", create: true);
        var bob = await h.InRoomAsync("Bob", "r");
        var car = ann.Client.Instantiate("Cars/Hilux", new Vector3(1, 2, 3), Quaternion.Identity)!;
        // The wait also fixes the creation order, car before character, which the expected event
        // list for Carl relies on.
        await h.UntilAsync(() => bob.Client.Objects.ContainsKey(car.ViewId), "bob sees the car before acting on it");
        var character = bob.Client.Instantiate("Characters/TheKorlan_7", Vector3.Zero, Quaternion.Identity)!;
        ann.Client.SetCustomProperties(new PropertyTable { { "equipedProductsString", "a,c" }, { "drift", 40 } });
        // AllBuffered calls are kept for later joiners, while the call to Others further down is
        // delivered once and must be missing from Carl's list.
        bob.Client.Rpc(car.ViewId, "GutInNow", RpcTarget.AllBuffered, character.ViewId, car.ViewId, 0);
        bob.Client.Rpc(car.ViewId, "GutOutNow", RpcTarget.AllBuffered, character.ViewId, car.ViewId);
        bob.Client.Rpc(car.ViewId, "notKept", RpcTarget.Others);
        // Sent behind Bob's three calls, the marker shows that the server has handled them.
        // Otherwise Carl could join early and get them live instead of from the buffer.
        await h.MarkerAsync(bob, ann);

        bool tablesReadyAtCreation = false;
        // The handler is passed as setup so that it is in place when the room's contents arrive.
        // It runs once per created object, and the flag keeps the answer of the last one.
        var carl = await h.InRoomAsync("Carl", "r", setup: p => p.Client.ObjectCreated += _ => tablesReadyAtCreation =
            p.Client.CurrentRoom!.Players[ann.Actor].CustomProperties.ContainsKey("equipedProductsString"));
        await h.UntilAsync(() => carl.Calls.Count == 2, "carl gets the buffered calls");

        Assert.True(tablesReadyAtCreation);
        Assert.Equal(40, carl.Client.CurrentRoom!.Players[ann.Actor].CustomProperties["drift"]);
        Assert.Equal(["joined", $"created:{car.ViewId}", $"created:{character.ViewId}", "call:GutInNow", "call:GutOutNow"],
            carl.Events.SkipWhile(e => e != "joined"));
        // Replayed calls still name Bob, who first made them, as the sender.
        Assert.All(carl.Calls, c => Assert.Equal((bob.Actor, "Bob"), (c.SenderActor, c.SenderNickName)));
        Assert.Equal(new object?[] { character.ViewId, car.ViewId, 0 }, carl.Calls[0].Args);
        var seenCar = carl.Client.Objects[car.ViewId];
        Assert.Equal((ann.Actor, ann.Actor, "Cars/Hilux", new Vector3(1, 2, 3)),
            (seenCar.OwnerActor, seenCar.CreatorActor, seenCar.ResourcePath, seenCar.Position));
    }

    /// <summary>
    /// Stores one call for a car and one for view 5, which has no object, then destroys the car
    /// before anyone else joins.
    /// </summary>
    [Theory]
    [MemberData(nameof(ServerHarness.Transports), MemberType = typeof(ServerHarness))]
    public async Task BufferedCalls_GoWithTheirObject(TransportKind transport)
    {
        await using var h = await ServerHarness.StartAsync(transport);
        var ann = await h.InRoomAsync("Ann", "r", create: true);
        var car = ann.Client.Instantiate("Cars/A", Vector3.Zero, Quaternion.Identity)!;
        ann.Client.Rpc(car.ViewId, "GutInNow", RpcTarget.AllBuffered, 1, 2, 3);
        ann.Client.Rpc(5, "sceneCall", RpcTarget.AllBuffered, "kept");
        ann.Client.Destroy(car);

        var bob = await h.InRoomAsync("Bob", "r");
        await h.UntilAsync(() => bob.Calls.Count == 1, "scene call replayed");
        // A count of one could be a passing state, so the marker closes the list before it is
        // compared.
        await h.MarkerAsync(ann, bob);

        Assert.Equal(["sceneCall", "marker-1"], bob.Calls.Select(c => c.MethodName));
        Assert.Empty(bob.Client.Objects);
    }
}
