/*
 * Checks that ServiceWatch treats a room server's refusal of a missing token as an answer, just
 * like a completed handshake.
 */
using Nivra.Realtime.Passes;
using Nivra.Realtime.Server;

namespace Nivra.App.Tests;

/// <summary>The service watch against a room server that admits signed-in players only.</summary>
public class RoomKeyWatchTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_room_server_that_checks_tokens_counts_as_answering_with_or_without_the_key(bool watchHasTheKey)
    {
        var key = RoomPasses.NewKey();
        await using var rooms = await RoomServer.StartAsync(new RoomServerOptions { TcpPort = 0, UdpPort = 0, RoomKey = Convert.FromBase64String(key) });
        var addresses = new ServiceAddresses(new Uri("http://127.0.0.1:1/"), new RoomsAddress("127.0.0.1", rooms.TcpPort, rooms.UdpPort));
        var lost = new List<string>();
        // The backend counts as hosted, so its address is not probed. Takeover always fails, so a
        // failed room probe would stay lost and be recorded.
        await using var watch = new ServiceWatch(addresses, _ => Task.FromResult(false), kind => kind == ServiceKind.Backend, "nivra", "1.1.0",
            () => watchHasTheKey ? EmbeddedRoomKey.WatchToken(key) : null);
        watch.Changed += services => lost.Add(string.Join(",", services));

        await watch.CheckAsync();
        // The second round starts from the connection state the first one left, connected or
        // refused.
        await watch.CheckAsync();

        Assert.Empty(lost);
    }
}
