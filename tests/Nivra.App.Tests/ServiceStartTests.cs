/*
 * Checks how a game copy starts: it hosts the backend and room server, joins those of a running
 * copy, or refuses with a message that names the cause. Most tests start real copies through
 * TestPlace, whose fixed ports and data folder make the copies meet. The last two call the profile
 * lock and the address parser directly.
 */
using System.Net;
using System.Net.Sockets;
using Nivra.Backend;
using Nivra.Engine.Storage;

namespace Nivra.App.Tests;

public class ServiceStartTests
{
    [Fact]
    public async Task A_second_copy_shares_the_first_copys_services()
    {
        using var place = new TestPlace();
        await using var first = await place.StartCopyAsync();
        await using var second = await place.StartCopyAsync("--profile", "second");

        Assert.True(first.Backend.IsHosted && first.Rooms.IsHosted);
        // Both copies were given the same ports, so the second must join what it finds there
        // rather than fail to bind.
        Assert.False(second.Backend.IsHosted || second.Rooms.IsHosted);
        Assert.Equal(first.Addresses, second.Addresses);
        Assert.True(await ServiceProbe.IsBackendAsync(second.Addresses.Backend));
    }

    [Fact]
    public async Task Ports_held_by_a_foreign_program_stop_the_start_with_that_cause()
    {
        using var place = new TestPlace();
        // The block ends the listener before the next case, so only one port is blocked at a time.
        using (var foreign = Listen(place.BackendPort))
        {
            var ex = await Assert.ThrowsAsync<ServiceStartException>(() => place.StartCopyAsync());
            Assert.Contains($"port {place.BackendPort} is held by a program that is not Nivra", ex.Message);
        }
        using (var foreign = Listen(place.Rooms.TcpPort))
        {
            // The backend port is free again, so this refusal comes from the room port alone.
            var ex = await Assert.ThrowsAsync<ServiceStartException>(() => place.StartCopyAsync());
            Assert.Contains("not Nivra's room server", ex.Message);
        }
        // Both refusals let go of what they had started: a clean start now works.
        await using var copy = await place.StartCopyAsync();
        Assert.True(copy.Backend.IsHosted && copy.Rooms.IsHosted);
    }

    [Fact]
    public async Task A_broken_database_is_named_and_only_moved_aside_when_asked()
    {
        using var place = new TestPlace();
        Directory.CreateDirectory(place.DataFolder);
        var database = Path.Combine(place.DataFolder, BackendServer.DatabaseFileName);
        var garbage = new byte[8192];
        // The fixed seed gives the same 8192 bytes on every run.
        new Random(7).NextBytes(garbage);
        File.WriteAllBytes(database, garbage);

        var ex = await Assert.ThrowsAsync<ServiceStartException>(() => place.StartCopyAsync());
        Assert.Contains(database, ex.Message);
        Assert.Contains("--move-broken-database", ex.Message);
        // A refused start must leave the file byte for byte as it was, since the player has not
        // yet agreed to move it.
        Assert.Equal(garbage, File.ReadAllBytes(database));

        await using var copy = await place.StartCopyAsync("--move-broken-database");
        Assert.True(copy.Backend.IsHosted);
        // Exactly one file may be set aside, and it must hold the old bytes, so moving loses
        // nothing.
        var aside = Assert.Single(Directory.GetFiles(place.DataFolder, BackendServer.DatabaseFileName + ".broken-*"));
        Assert.Equal(garbage, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_profile_in_use_is_refused_until_its_copy_lets_go()
    {
        using var place = new TestPlace();
        var paths = ProfilePaths.For("default", place.Folder);
        var first = ProfileLock.Acquire(paths);
        var ex = Assert.Throws<ServiceStartException>(() => ProfileLock.Acquire(paths));
        Assert.Contains("profile 'default' is in use", ex.Message);
        // The lock is per profile: "second" can be taken while "default" is still held.
        using (ProfileLock.Acquire(ProfilePaths.For("second", place.Folder)))
        {
        }
        first.Dispose();
        // Succeeds only because the first lock was disposed just before.
        ProfileLock.Acquire(paths).Dispose();

        // A profile folder that cannot be made (a file stands in its way) does not stop the game.
        File.WriteAllText(Path.Combine(place.Folder, "blocked"), "");
        ProfileLock.Acquire(ProfilePaths.For("blocked", place.Folder)).Dispose();
    }

    /// <summary>
    /// A single port gives the TCP port and puts UDP one above it, so 7000 yields 7001; a slash
    /// sets UDP itself. Port 65535 alone is refused, as the next number is no valid port. Brackets
    /// around an IPv6 host are dropped. A null host marks text that must fail.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:7000", "127.0.0.1", 7000, 7001)]
    [InlineData("rooms.local:7000/7100", "rooms.local", 7000, 7100)]
    [InlineData("[::1]:7000", "::1", 7000, 7001)]
    [InlineData("rooms.local", null, 0, 0)]
    [InlineData("rooms.local:0", null, 0, 0)]
    [InlineData("rooms.local:65535", null, 0, 0)]
    [InlineData("rooms.local:7000/x", null, 0, 0)]
    public void Rooms_addresses_parse_or_say_why_not(string text, string? host, int tcp, int udp)
    {
        bool ok = RoomsAddress.TryParse(text, out var address, out var error);
        Assert.Equal(host is not null, ok);
        if (ok)
            Assert.Equal(new RoomsAddress(host!, tcp, udp), address);
        else
            Assert.Contains(text, error);
    }

    /// <summary>
    /// Returns with the port already held. The accept loop runs in the background until the caller
    /// disposes the listener; the pending accept then throws, and the catch ends the loop quietly.
    /// </summary>
    private static TcpListener Listen(int port)
    {
        var listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        // Accept and answer nothing useful, like a foreign server on the port would.
        _ = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    using var client = await listener.AcceptTcpClientAsync();
                    // The answer is sent without reading the request, so any probe gets the same
                    // 404.
                    await client.GetStream().WriteAsync("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray());
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException)
            {
            }
        });
        return listener;
    }
}
