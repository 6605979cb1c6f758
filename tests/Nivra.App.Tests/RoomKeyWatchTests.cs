using Nivra.Passes;
using Nivra.Realtime.Server;

namespace Nivra.App.Tests;

/// <summary>The service watch against a room server that admits signed-in players only.</summary>
public class RoomKeyWatchTests
{
    public enum WatchKey { Same, None, Other }

    // A copy over other data signs its watch token with another key: the server refuses it once, then never hears a token again.
    [Theory]
    [InlineData(WatchKey.Same, 0)]
    [InlineData(WatchKey.None, 0)]
    [InlineData(WatchKey.Other, 1)]
    public async Task A_room_server_that_checks_tokens_counts_as_answering_and_logs_no_line_per_probe(WatchKey watchKey, int linesAtMost)
    {
        var key = RoomPasses.NewKey();
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        await using var rooms = await RoomServer.StartAsync(new RoomServerOptions
        {
            TcpPort = 0,
            UdpPort = 0,
            RoomKey = Convert.FromBase64String(key),
            Log = (_, line) => lines.Enqueue(line),
        });
        var addresses = new ServiceAddresses(new Uri("http://127.0.0.1:1/"), new RoomsAddress("127.0.0.1", rooms.TcpPort, rooms.UdpPort));
        var lost = new List<string>();
        string? watchToken = watchKey switch
        {
            WatchKey.Same => EmbeddedRoomKey.WatchToken(key),
            WatchKey.Other => EmbeddedRoomKey.WatchToken(RoomPasses.NewKey()),
            _ => null,
        };
        await using var watch = new ServiceWatch(addresses, _ => Task.FromResult(false), kind => kind == ServiceKind.Backend, "nivra", "1.1.0", () => watchToken);
        watch.Changed += services => lost.Add(string.Join(",", services));
        var before = lines.Count;

        for (int probe = 0; probe < 4; probe++)
            await watch.CheckAsync();

        Assert.Empty(lost);
        Assert.True(lines.Count - before <= linesAtMost, string.Join("\n", lines));
    }
}
