/*
 * Feeds room updates straight into the rooms list, without a server, and checks which entries its
 * cache keeps. An update is a set of changes, not a full list: rooms it leaves out must stay.
 */
using Nivra.Engine;
using Nivra.Engine.Hosting;
using Nivra.Network;
using Nivra.Realtime;

namespace Nivra.Game.Tests.Multiplayer;

/// <summary>How lobby updates change the rooms list's cache.</summary>
public sealed class RoomCacheTests
{
    /// <summary>
    /// The last row is open and visible, so only the removed flag can take it off.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, true)]   // open and visible: listed
    [InlineData(false, true, false, false)] // closed: off the list
    [InlineData(true, false, false, false)] // invisible: off the list
    [InlineData(true, true, true, false)]   // removed: off the list
    public void Update_OfACachedRoom_ReplacesOrRemovesIt_AndLeavesRoomsItDoesNotName(bool open, bool visible, bool removed, bool listed)
    {
        using var host = new HeadlessHost();
        var list = new GameObject("Rooms").AddComponent<RoomsListManager>();
        list.UpdateCachedRoomList([new RoomInfo("A", 1, 5, true, true, false), new RoomInfo("B", 2, 6, true, true, false)]);

        // Leaves out B and removes a room that was never cached, which must neither throw nor add
        // it.
        list.UpdateCachedRoomList([new RoomInfo("A", 3, 5, open, visible, removed), new RoomInfo("Gone", 0, 5, false, true, true)]);

        Assert.Equal(listed, list.cachedRoomList.ContainsKey("A"));
        // 3 instead of the first update's 1 shows that the entry was replaced.
        if (listed)
            Assert.Equal(3, list.cachedRoomList["A"].PlayerCount);
        Assert.True(list.cachedRoomList.ContainsKey("B"));
        Assert.False(list.cachedRoomList.ContainsKey("Gone"));
    }
}
