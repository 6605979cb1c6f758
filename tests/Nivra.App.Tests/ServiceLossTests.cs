/*
 * Checks what a game copy does when the copy that hosts the shared services quits: its watch
 * reports the loss and takes the services over, and the banner tells the player. The first test
 * runs two copies in one TestPlace and calls CheckAsync by hand; the second feeds the banner
 * directly.
 */
using System.Net;
using System.Net.Sockets;
using Nivra.Engine.Hosting;

namespace Nivra.App.Tests;

public class ServiceLossTests
{
    [Fact]
    public async Task When_the_hosting_copy_quits_the_other_says_so_and_hosts_the_services_itself()
    {
        using var place = new TestPlace();
        var first = await place.StartCopyAsync();
        await using var second = await place.StartCopyAsync("--profile", "second");
        var seen = new List<string>();
        // Each change is kept as the joined names of the lost services, so an empty string records
        // that nothing is lost any more.
        second.Watch.Changed += lost => seen.Add(string.Join(",", lost));

        await second.Watch.CheckAsync();
        Assert.Empty(seen);

        // Hold the room port so that only the backend can be taken over at first.
        await first.DisposeAsync();
        using (var squatter = new TcpListener(IPAddress.Loopback, place.Rooms.TcpPort))
        {
            squatter.Start();
            await second.Watch.CheckAsync();
            Assert.True(second.Backend.IsHosted);
            Assert.False(second.Rooms.IsHosted);
            // Backend lost, backend taken over, then rooms lost and still lost, because the
            // squatter holds their port.
            Assert.Equal(["Backend", "", "Rooms"], seen);
        }

        await second.Watch.CheckAsync();
        Assert.True(second.Rooms.IsHosted);
        Assert.Equal("", seen[^1]);
        Assert.Null(ServiceProbe.ProblemWithRoomServer(second.Addresses.Rooms, second.Rooms.AppId, second.Rooms.AppVersion));
    }

    [Fact]
    public void The_banner_tells_the_player_until_the_services_are_back()
    {
        using var host = new HeadlessHost();
        host.Step();
        var banner = ServiceStatusBanner.Create();
        banner.Show([ServiceKind.Backend, ServiceKind.Rooms]);
        host.Step();
        Assert.Contains("game service and room server", banner.Shown);

        banner.Show([]);
        host.Step();
        Assert.StartsWith("Reconnected", banner.Shown);
        // Runs one second past the message's lifetime, so it must have cleared.
        host.RunFor(ServiceStatusBanner.ReconnectedSeconds + 1);
        Assert.Equal("", banner.Shown);
    }
}
