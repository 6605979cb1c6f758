/*
 * Checks what a running copy does when the copy hosting its services quits, and what the player is
 * then told. Two tests start two copies on the same ports, dispose the first, and call CheckAsync
 * on the second's watch by hand so that each step happens at a known moment. They record every
 * Changed report as the lost kinds joined by commas, so an empty string means nothing is lost any
 * more. The last test hands such lists straight to the banner in a headless host, with no services
 * running.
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
        second.Watch.Changed += lost => seen.Add(string.Join(",", lost));

        await second.Watch.CheckAsync();
        Assert.Empty(seen);

        // Hold the room port so that only the backend can be taken over at first.
        await first.DisposeAsync();
        // The listener can bind only after the first copy has been disposed, and must hold the
        // port before the next check tries to host the rooms there.
        using (var squatter = new TcpListener(IPAddress.Loopback, place.Rooms.TcpPort))
        {
            squatter.Start();
            await second.Watch.CheckAsync();
            Assert.True(second.Backend.IsHosted);
            Assert.False(second.Rooms.IsHosted);
            // A single check raises all three reports: the backend lost, nothing lost once this
            // copy hosts it, then the rooms lost because their port is taken.
            Assert.Equal(["Backend", "", "Rooms"], seen);
        }

        await second.Watch.CheckAsync();
        Assert.True(second.Rooms.IsHosted);
        Assert.Equal("", seen[^1]);
        Assert.Null(ServiceProbe.ProblemWithRoomServer(second.Addresses.Rooms, second.Rooms.AppId, second.Rooms.AppVersion));
    }

    [Fact]
    public async Task A_copy_over_other_data_takes_over_the_rooms_alone_and_keeps_waiting_for_the_game_service()
    {
        // Two places give two data folders; only the data folder setting is answered from the
        // second one.
        using var place = new TestPlace();
        using var otherUser = new TestPlace();
        var first = await place.StartCopyAsync();
        Assert.True(LaunchOptions.TryParse(["--profile", "other"], out var options, out _));
        // The same ports as the first copy, another data folder: another user of the machine.
        await using var second = await GameServiceHost.StartAsync(options,
            name => name == "NIVRA_BACKEND_DATA" ? otherUser.DataFolder : place.Env(name), place.Rooms);
        Assert.False(second.Backend.IsHosted);
        Assert.False(second.Backend.MayTakeOver);
        var seen = new List<string>();
        second.Watch.Changed += lost => seen.Add(string.Join(",", lost));

        await first.DisposeAsync();
        await second.Watch.CheckAsync();
        await second.Watch.CheckAsync();

        Assert.False(second.Backend.IsHosted);
        Assert.True(second.Rooms.IsHosted);
        // The backend stays in every report because this copy may not host it; the rooms join the
        // list and leave it again once taken over.
        Assert.Equal(["Backend", "Backend,Rooms", "Backend"], seen);
    }

    /// <summary>
    /// The away flag counts only when the backend is among the lost: with Rooms alone and the flag
    /// set, the ordinary lost line is shown.
    /// </summary>
    [Theory]
    [InlineData("Backend,Rooms", false, false, "Lost the connection to the game service and room server")]
    [InlineData("Backend", true, false, "The game service is away")]
    [InlineData("Rooms", true, false, "Lost the connection to the room server")]
    [InlineData("", false, true, "The game services moved to this copy")]
    [InlineData("", false, false, "Reconnected")]
    public void The_banner_tells_the_player_what_the_watch_sees(string lost, bool backendAway, bool movedHere, string shown)
    {
        using var host = new HeadlessHost();
        host.Step();
        var banner = ServiceStatusBanner.Create();
        var kinds = lost.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<ServiceKind>).ToList();
        ServiceWatchBanner.Show(banner, kinds, backendAway, movedHere);
        host.Step();
        Assert.StartsWith(shown, banner.Shown);

        // One second past the good news time, a trouble line must still stand and a good one must
        // be gone.
        host.RunFor(ServiceStatusBanner.GoodNewsSeconds + 1);
        Assert.Equal(kinds.Count > 0, banner.Shown.Length > 0);
    }
}
